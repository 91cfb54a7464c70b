namespace Korvane.Platform.Physics;

/// <summary>
/// Implemented by components that want to hear about trigger volumes. Called on components of both
/// objects of a pair (and of the rigid body's object when the collider sits on a child), after the
/// physics step, while the component is active and enabled.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first physics step the two overlap.</summary>
    void TriggerEntered(Collider other) { }

    /// <summary>Every physics step the two still overlap (the entering step excluded).</summary>
    void TriggerStayed(Collider other) { }

    /// <summary>The first step they no longer overlap, or after one of them was disabled, deactivated or destroyed.</summary>
    void TriggerExited(Collider other) { }
}

/// <summary>
/// Implemented by components that want to hear about solid colliders touching, under the same rules
/// as <see cref="ITriggerHandler"/>.
/// </summary>
public interface IContactHandler
{
    void ContactBegan(Contact contact) { }

    /// <summary>Every step the two keep touching while awake (a sleeping pair stays quiet).</summary>
    void ContactStayed(Contact contact) { }

    void ContactEnded(Contact contact) { }
}
