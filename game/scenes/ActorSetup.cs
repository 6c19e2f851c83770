using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>
/// What the game-play scene needs for its enemies and civilians to move: the navigation grid over the city's
/// streets and sidewalks, with buildings, lamps, trees and the level's road blocks cut out of it.
/// </summary>
public static class ActorSetup
{
    /// <summary>Grid cell side: fine enough to pass between a lamp and a tree.</summary>
    public const float NavCellSize = 1f;

    /// <summary>Clearance kept from walls: a robot shooter's half width.</summary>
    public const float NavAgentRadius = 0.9f;

    /// <summary>The layer of the robot shooters' sight spheres: it meets only <see cref="PlayerBodyLayer"/>, so a wide
    /// sphere costs the physics nothing for the buildings, cars and people it sweeps over.</summary>
    public const int EnemySightLayer = 8;

    /// <summary>The layer of the player's forms, which meets every layer.</summary>
    public const int PlayerBodyLayer = 9;

    /// <summary>The layer of the enemies' shots, which pass through one another: the two guns of a ground gunner
    /// aim at one point, and their bullets would otherwise put each other out just short of it.</summary>
    public const int EnemyShotLayer = 11;

    /// <summary>Names of the player's forms.</summary>
    private static readonly string[] FormNames = ["Robot", "Grolt", "PlayerCar"];

    /// <summary>Colliders lower than this (the kerbs of the blocks) are walked over, not round.</summary>
    private const float StepHeight = 0.5f;

    /// <summary>Bakes the grid of <paramref name="scene"/> over the square of side <paramref name="size"/> round the
    /// origin, blocked by the static solid boxes under <paramref name="blockers"/> (active or not).</summary>
    public static NavGrid BakeNavigation(Scene scene, float size, params GameObject?[] blockers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var footprints = new List<NavFootprint>();
        foreach (var root in blockers)
        {
            if (root is null)
            {
                continue;
            }
            foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                if (box.IsTrigger || box.attachedRigidbody is not null)
                {
                    continue;
                }
                var t = box.transform;
                var scale = t.LossyScale;
                var size3 = box.size * scale;
                var centre = t.TransformPoint(box.center);
                if (centre.Y + size3.Y / 2f < StepHeight)
                {
                    continue;
                }
                footprints.Add(NavFootprint.Box(centre, size3, t.EulerAngles.Y));
            }
        }
        float half = size / 2f;
        var settings = new NavBakeSettings
        {
            CellSize = NavCellSize,
            AgentRadius = NavAgentRadius,
            WalkableAreas = [new NavArea(new Vector2(-half, -half), new Vector2(half, half))],
        };
        return NavSystem.Of(scene).Bake(settings, footprints);
    }

    /// <summary>Lets the sight layer meet only the player's layer and the shots' layer pass through itself, and puts
    /// the player's forms (every object under them) on the player's layer. Call once the forms are built.</summary>
    public static void SetUpLayers(Scene scene, params GameObject?[] forms)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = PhysicsWorld.Of(scene);
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            world.SetLayerCollision(EnemySightLayer, layer, layer == PlayerBodyLayer);
        }
        world.SetLayerCollision(EnemyShotLayer, EnemyShotLayer, false);
        foreach (var form in forms)
        {
            if (form is not null)
            {
                SetLayer(form.Transform, PlayerBodyLayer);
            }
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <summary>Prepares the game-play scene for its enemies and civilians: the navigation grid over the city and the
    /// road blocks of level <paramref name="level"/>, the robot shooters' sight of the player's forms, and the
    /// enemies in the run report. Call once the city, the level objects and the forms are built.</summary>
    public static NavGrid PrepareCity(Scene scene, int level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Actors.ActorReport.Of(scene);
        var forms = new GameObject?[FormNames.Length];
        for (int i = 0; i < forms.Length; i++)
        {
            forms[i] = scene.Find(FormNames[i]);
        }
        SetUpLayers(scene, forms);
        var levels = scene.Find("Levels");
        GameObject? levelObject = levels is not null && (uint)level < (uint)levels.Transform.ChildCount
            ? levels.Transform.GetChild(level).GameObject
            : null;
        float extent = (GamePlayScene.BlocksPerSide * GamePlayScene.StreetPitch) + Models.RoadWidth;
        return BakeNavigation(scene, extent, scene.Find("City"), levelObject);
    }
}
