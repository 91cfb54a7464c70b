using Korvane.Platform.Animation;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The character models, ready to place: each call makes a fresh object tree (bones as child
/// objects, named as in <see cref="Humanoid"/>, <see cref="DogModel"/> and <see cref="SnowmanModel"/>)
/// with a <see cref="ClipPlayer"/> on its root holding the character's named clips and playing its
/// idle. Meshes and clips are built once and shared by every instance, so a crowd costs only its objects.
/// </summary>
public static class CharacterModels
{
    /// <summary>A zombie; <paramref name="colourSeed"/> picks one of <see cref="ZombieModel.VariantCount"/> looks.</summary>
    public static SceneObject Zombie(int colourSeed = 0, string name = "Zombie", SceneObject? parent = null) =>
        ModelKit.Assemble(name, ZombieModel.Rig(colourSeed), ZombieModel.Clips, "Idle", parent);

    /// <summary>An armed human holding a rifle: the player's side (<paramref name="friendly"/>) or a hostile gunman.</summary>
    public static SceneObject Soldier(bool friendly, string name = "Soldier", SceneObject? parent = null) =>
        ModelKit.Assemble(name, SoldierModel.Rig(friendly), SoldierModel.Clips, "Idle", parent);

    /// <summary>The dead body that takes an armed human's place when he is shot down: the same look, holding its falls.</summary>
    public static SceneObject SoldierBody(bool friendly, string name = "Soldier body", SceneObject? parent = null) =>
        ModelKit.Assemble(name, SoldierModel.Rig(friendly), SoldierModel.FallClips, null, parent);

    public static SceneObject Civilian(string name = "Civilian", SceneObject? parent = null) =>
        ModelKit.Assemble(name, CivilianModel.Rig, CivilianModel.Clips, "Idle", parent);

    public static SceneObject Villain(string name = "Villain", SceneObject? parent = null) =>
        ModelKit.Assemble(name, VillainModel.Rig, VillainModel.Clips, "Idle", parent);

    public static SceneObject Dog(string name = "Dog", SceneObject? parent = null) =>
        ModelKit.Assemble(name, DogModel.Rig, DogModel.Clips, "Idle_1", parent);

    /// <summary>The snowman, sunk in its heap of snow (<paramref name="hidden"/>) or standing.</summary>
    public static SceneObject Snowman(bool hidden = true, string name = "snowman", SceneObject? parent = null) =>
        ModelKit.Assemble(name, SnowmanModel.Rig, SnowmanModel.Clips, hidden ? "hidden" : "idle", parent);

    /// <summary>The player's visible body (no head), playing "idle2".</summary>
    public static SceneObject PlayerBody(string name = "PlayerBody", SceneObject? parent = null) =>
        ModelKit.Assemble(name, PlayerBodyModel.Rig, PlayerBodyModel.Clips, "idle2", parent);

    /// <summary>
    /// Raises (false) or sinks (true) a snowman made by <see cref="Snowman"/>: sets the flag "hidden" on
    /// its state controller when it has one (<see cref="ModelControllers.Snowman"/>), else cross-fades its clips.
    /// </summary>
    public static void SetSnowmanHidden(SceneObject snowman, bool hidden, float fade = 0.8f)
    {
        if (snowman is null || !snowman) return;
        var controller = snowman.GetComponent<StateController>();
        if (controller is not null && controller.Enabled && controller.HasParameter("hidden"))
        {
            controller.SetBool("hidden", hidden);
            return;
        }
        snowman.GetComponent<ClipPlayer>()?.CrossFade(hidden ? "hidden" : "idle", fade);
    }
}
