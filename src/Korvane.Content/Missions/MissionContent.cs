using System.Numerics;
using Korvane.Platform;

namespace Korvane.Content.Missions;

/// <summary>
/// The content templates the mission scene builds from, mission 1 first: each mission's level
/// with the objective objects its task needs put on the level's anchors (the railyard's bomb, the
/// lair's areas, the farm's hostage and mines, the relay station's server).
/// </summary>
public static class MissionContent
{
    public static Template[] Templates { get; } = MissionLevels.Templates
        .Select((level, i) => new Template(level.Name, () => Equip(i + 1, level.Instantiate())))
        .ToArray();

    private static SceneObject Equip(int mission, SceneObject root)
    {
        NpcContent.Equip(mission, root);
        switch (mission)
        {
            case 2:
                if (Anchor(root, "BombSpot") is { } bomb) ObjectiveProps.TimeBomb(bomb, bomb.Placement.Position);
                break;
            case 3:
                ReleaseByArea(root, SetPieces.LairAreas);
                break;
            case 4:
                if (Anchor(root, "HostageSpot") is { } post)
                    ObjectiveProps.Hostage(post, post.Placement.Position, Anchor(root, "HostageSafeSpot")?.Placement);
                if (Anchor(root, "MineSpots") is { } mines)
                    foreach (var spot in mines.Children.ToArray()) ObjectiveProps.Mine(spot, spot.Placement.Position);
                break;
            case 5:
                if (Anchor(root, "ServerSpot") is { } server) ObjectiveProps.Server(server, server.Placement.Position);
                break;
        }
        WorldObjects.Equip(mission, root);
        SetPieces.Place(mission, root);
        StaticPropCombining.Combine(root);
        return root;
    }

    /// <summary>The lair's enemies come area by area: the tracker sits on the mission manager's object.</summary>
    private static void ReleaseByArea(SceneObject root, params string[] areaNames)
    {
        var manager = SceneSearch.FindIncludingInactive("GP_Manager");
        if (manager is null)
        {
            Log.Warn("The lair's areas need the mission manager's object; its enemies all stay as placed.");
            return;
        }
        var areas = new List<GP_TargetArea>();
        foreach (var name in areaNames)
        {
            if (Anchor(root, name) is not { } area) continue;
            areas.Add(new GP_TargetArea { Enemyies = area.Children.ToArray() });
        }
        var target = manager.GetComponent<Target>() ?? manager.AddComponent<Target>();
        target.GPTargetArea = areas.ToArray();
    }

    private static SceneObject? Anchor(SceneObject root, string name)
    {
        var found = Find(root, name);
        if (found is null) Log.Warn($"Mission content '{root.Name}' has no '{name}'; what goes there is left out.");
        return found;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        foreach (var child in o.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
