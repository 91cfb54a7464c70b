using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Platform.Animation;

/// <summary>The placement values a curve can drive: local position, rotation (Euler degrees or quaternion) and scale.</summary>
public enum PlacementProperty
{
    None,
    PositionX, PositionY, PositionZ,
    EulerX, EulerY, EulerZ,
    RotationX, RotationY, RotationZ, RotationW,
    ScaleX, ScaleY, ScaleZ,
}

/// <summary>
/// What a curve drives on its object: a placement value, or a public float, int or bool field or
/// property of a component class on that object.
/// </summary>
public readonly record struct AnimatedProperty
{
    private AnimatedProperty(PlacementProperty placement, Type? componentType, string? member)
    {
        Placement = placement;
        ComponentType = componentType;
        Member = member;
    }

    public PlacementProperty Placement { get; }
    public Type? ComponentType { get; }
    public string? Member { get; }

    public bool IsPlacement => Placement != PlacementProperty.None;
    public bool IsEuler => Placement is >= PlacementProperty.EulerX and <= PlacementProperty.EulerZ;
    public bool IsQuaternion => Placement is >= PlacementProperty.RotationX and <= PlacementProperty.RotationW;
    public bool IsRotation => IsEuler || IsQuaternion;

    public static AnimatedProperty Of(PlacementProperty placement) => new(placement, null, null);

    /// <summary>A public float, int or bool field or property of a component class.</summary>
    public static AnimatedProperty ComponentMember(Type componentType, string member) => new(PlacementProperty.None, componentType, member);

    public static AnimatedProperty ComponentMember<TComponent>(string member) where TComponent : Component =>
        ComponentMember(typeof(TComponent), member);

    public static AnimatedProperty PositionX => Of(PlacementProperty.PositionX);
    public static AnimatedProperty PositionY => Of(PlacementProperty.PositionY);
    public static AnimatedProperty PositionZ => Of(PlacementProperty.PositionZ);
    public static AnimatedProperty EulerX => Of(PlacementProperty.EulerX);
    public static AnimatedProperty EulerY => Of(PlacementProperty.EulerY);
    public static AnimatedProperty EulerZ => Of(PlacementProperty.EulerZ);
    public static AnimatedProperty RotationX => Of(PlacementProperty.RotationX);
    public static AnimatedProperty RotationY => Of(PlacementProperty.RotationY);
    public static AnimatedProperty RotationZ => Of(PlacementProperty.RotationZ);
    public static AnimatedProperty RotationW => Of(PlacementProperty.RotationW);
    public static AnimatedProperty ScaleX => Of(PlacementProperty.ScaleX);
    public static AnimatedProperty ScaleY => Of(PlacementProperty.ScaleY);
    public static AnimatedProperty ScaleZ => Of(PlacementProperty.ScaleZ);

    public override string ToString() => IsPlacement ? Placement.ToString() : $"{ComponentType?.Name}.{Member}";
}

/// <summary>The kind of value a component member holds; curves are floats and are converted on write.</summary>
internal enum MemberKind { Float, Int, Bool }

/// <summary>A compiled writer of one component member, shared by every object of that class.</summary>
internal sealed class MemberSetter(Action<object, float> set)
{
    public readonly Action<object, float> Set = set;
}

/// <summary>
/// Finds a public float, int or bool field or settable property by name once per class and
/// compiles a setter for it: ints are rounded, bools are true above one half.
/// </summary>
internal static class MemberSetters
{
    private static readonly ConcurrentDictionary<(Type, string), MemberSetter?> Cache = new();

    public static MemberSetter? Find(Type type, string member) =>
        Cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

    private static MemberSetter? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        Type? valueType = null;
        MemberInfo? member = type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field ? field : null;
        if (member is FieldInfo f) valueType = f.FieldType;
        else if (type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod is { IsPublic: true }
                 && property.GetIndexParameters().Length == 0)
        {
            member = property;
            valueType = property.PropertyType;
        }
        if (member is null || valueType is null) return null;

        MemberKind kind;
        if (valueType == typeof(float)) kind = MemberKind.Float;
        else if (valueType == typeof(int)) kind = MemberKind.Int;
        else if (valueType == typeof(bool)) kind = MemberKind.Bool;
        else return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        Expression converted = kind switch
        {
            MemberKind.Int => Expression.Convert(
                Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int)),
            MemberKind.Bool => Expression.GreaterThan(value, Expression.Constant(0.5f)),
            _ => value,
        };
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var lambda = Expression.Lambda<Action<object, float>>(Expression.Assign(access, converted), target, value);
        return new MemberSetter(lambda.Compile());
    }
}
