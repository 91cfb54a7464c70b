namespace Korvane.Platform;

/// <summary>
/// Fixes when a component class runs within each pass of the frame (physics step, frame, after
/// frame, interface): lower orders first, 0 for classes without the attribute. Components of the
/// same order run in the order they were enabled, so re-enabling one never moves it ahead of the
/// classes it must follow.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
