using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// State machines over the models' clips, for characters the game drives as animators (states
/// played by name, flags): one state per clip, named as the clip. Each definition is built once
/// and can drive any number of models.
/// </summary>
public static class ModelControllers
{
    private static readonly Lazy<ControllerDefinition> zombie = new(BuildZombie);
    private static readonly Lazy<ControllerDefinition> snowman = new(BuildSnowman);
    private static readonly Lazy<ControllerDefinition> civilian = new(() => FromClips("civilian", CivilianModel.Clips, "Idle"));
    private static readonly Lazy<ControllerDefinition> villain = new(() => FromClips("villain", VillainModel.Clips, "Idle"));
    private static readonly Lazy<ControllerDefinition> soldier = new(BuildSoldier);
    private static readonly Lazy<ControllerDefinition> soldierBody = new(() => FromClips("soldier-body", SoldierModel.FallClips, "Die forward"));
    private static readonly Lazy<ControllerDefinition> dog = new(() => FromClips("dog", DogModel.Clips, "Idle_1"));

    /// <summary>
    /// Every zombie clip as a state, starting in "Idle", with the bool "Attacking": while it is set
    /// any state but a death goes to "Attack"; once it is clear "Attack" finishes its swing and goes
    /// back to "Idle". "hit" returns to "Idle" when it ends. The layer "Hits" plays the flinches of
    /// <see cref="HitReactions"/> over all of it.
    /// </summary>
    public static ControllerDefinition Zombie => zombie.Value;

    /// <summary>States "hidden" (the start) and "idle" with the bool "hidden" (set at first): clearing it raises the snowman over 0.8 s, setting it sinks it again.</summary>
    public static ControllerDefinition Snowman => snowman.Value;

    public static ControllerDefinition Civilian => civilian.Value;
    public static ControllerDefinition Villain => villain.Value;
    public static ControllerDefinition Dog => dog.Value;

    /// <summary>
    /// The armed human: "Idle", "Walk", "Run", "Attack" (aiming and firing) and the deaths "death_1",
    /// "death_2"; the layer "Hits" plays the flinches of <see cref="HitReactions"/> over them.
    /// </summary>
    public static ControllerDefinition Soldier => soldier.Value;

    /// <summary>The armed human's dead body: the states "Die forward" (the start) and "Die backwards".</summary>
    public static ControllerDefinition SoldierBody => soldierBody.Value;

    /// <summary>
    /// Puts a model under a state controller: its clip player is switched off (the two would fight
    /// over the bones) and a <see cref="StateController"/> with the definition is added to its root.
    /// </summary>
    public static StateController Use(SceneObject model, ControllerDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(model);
        var player = model.GetComponent<ClipPlayer>();
        if (player is not null)
        {
            player.Stop();
            player.Enabled = false;
        }
        var controller = model.GetComponent<StateController>();
        if (controller is null) return model.AddComponent<StateController>(c => c.Definition = definition);
        if (controller.Definition != definition) controller.Definition = definition;
        controller.Enabled = true;
        return controller;
    }

    /// <summary>One state per clip (named as the clip), starting in <paramref name="defaultState"/>.</summary>
    public static ControllerDefinition FromClips(string name, IReadOnlyList<AnimationClip> clips, string defaultState)
    {
        var definition = new ControllerDefinition(name);
        var layer = definition.AddLayer("Base");
        foreach (var c in clips) layer.AddState(c.Name, c);
        layer.DefaultState = defaultState;
        return definition;
    }

    private static ControllerDefinition BuildZombie()
    {
        var definition = FromClips("zombie", ZombieModel.Clips, "Idle");
        definition.AddBool("Attacking");
        var layer = definition.Layers[0];
        foreach (var state in layer.States)
        {
            if (state.Name is "Attack" or "death1" or "death2" or "death_1" or "death_2") continue;
            layer.AddTransition(state.Name, "Attack", 0.15f).WhenTrue("Attacking");
        }
        layer.AddTransition("Attack", "Idle", 0.25f).AfterExitTime(0.95f).WhenFalse("Attacking");
        layer.AddTransition("hit", "Idle", 0.2f).AfterExitTime(1f);
        HitReactions.AddLayer(definition, ZombieModel.HitClips);
        return definition;
    }

    private static ControllerDefinition BuildSoldier()
    {
        var definition = FromClips("soldier", SoldierModel.Clips, "Idle");
        HitReactions.AddLayer(definition, SoldierModel.HitClips);
        return definition;
    }

    private static ControllerDefinition BuildSnowman()
    {
        var definition = FromClips("snowman", SnowmanModel.Clips, "hidden");
        definition.AddBool("hidden", true);
        var layer = definition.Layers[0];
        layer.AddTransition("hidden", "idle", 0.8f).WhenFalse("hidden");
        layer.AddTransition("idle", "hidden", 0.8f).WhenTrue("hidden");
        return definition;
    }
}
