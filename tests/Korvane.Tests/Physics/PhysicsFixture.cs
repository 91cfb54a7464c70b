/*
 * Supplies scene builders, time stepping and a callback log for physics tests. Frames are fed to
 * the engine at the step length, so a test counts simulation steps by counting frames. A test
 * places objects with Ground, Box or Ball, advances them with Steps or Seconds, then compares
 * positions through Near or reads what a Recorder gathered.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Tests.Platform;

namespace Korvane.Tests.PhysicsTests;

/// <summary>An engine whose frames are exactly one physics step long, with builders for small scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.02f;

    protected PhysicsWorld World => PhysicsWorld.Current!;

    /// <summary>Runs <paramref name="count"/> frames of one physics step each.</summary>
    protected void Steps(int count) => Frames(count, Step);

    /// <summary>
    /// Rounded, not truncated, because a float quotient can land just under a whole number and a
    /// cast alone would then lose a step. 0.3 s gives 15 steps.
    /// </summary>
    protected void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    protected SceneObject Ground(int layer = 0)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        return ground;
    }

    /// <summary>
    /// Without a size the box is a 1 m cube, so its faces lie 0.5 m from the position; the
    /// distances expected by the ray tests rest on that.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3? size = null, bool body = false, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Placement.Position = position;
        using (Engine.Current!.Objects.BeginBuild())
        {
            o.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
            if (body) o.AddComponent<RigidBody>(r => r.Mass = mass);
        }
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = false, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Placement.Position = position;
        using (Engine.Current!.Objects.BeginBuild())
        {
            o.AddComponent<SphereCollider>(c => c.Radius = radius);
            if (body) o.AddComponent<RigidBody>(r => r.IsKinematic = kinematic);
        }
        return o;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        // A NaN in either vector makes the comparison false, so it fails here instead of slipping
        // through.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
    }
}

/// <summary>Writes every trigger and contact callback it receives into a list.</summary>
public sealed class Recorder : Component, ITriggerHandler, IContactHandler
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Holds contacts only, while Lines also takes trigger events, so equal indexes in the two
    /// lists need not mean the same event.
    /// </summary>
    public readonly List<Contact> Contacts = new();

    public void TriggerEntered(Collider other) => Lines.Add("enter " + other.Object.Name);
    public void TriggerStayed(Collider other) => Lines.Add("stay " + other.Object.Name);
    public void TriggerExited(Collider other) => Lines.Add("exit " + other.Object.Name);

    public void ContactBegan(Contact c) { Lines.Add("begin " + c.Other.Name); Contacts.Add(c); }
    public void ContactStayed(Contact c) { Lines.Add("stay " + c.Other.Name); Contacts.Add(c); }
    public void ContactEnded(Contact c) { Lines.Add("end " + c.Other.Name); Contacts.Add(c); }

    /// <summary>The lines with runs of the same line folded to "line ×n".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        for (int i = 0; i < Lines.Count;)
        {
            // j runs to the end of the run starting at i, and i then jumps there. "stay A", "stay
            // A", "end A" becomes "stay A x2, end A".
            int j = i;
            while (j < Lines.Count && Lines[j] == Lines[i]) j++;
            parts.Add(j - i == 1 ? Lines[i] : $"{Lines[i]} x{j - i}");
            i = j;
        }
        return string.Join(", ", parts);
    }
}
