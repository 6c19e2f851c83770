using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Scenes;

public static partial class GamePlayScene
{
    public const int LevelCount = LevelSceneCheck.LevelCount;

    /// <summary>Time limit of the first level; the last level has <see cref="LastLevelTime"/>. A level lasts two to six minutes.</summary>
    public const float FirstLevelTime = 120f;
    public const float LastLevelTime = 360f;

    /// <summary>Points to win the first level; each level asks <see cref="PointsPerLevel"/> more.</summary>
    public const int FirstLevelPoints = 100;
    public const int PointsPerLevel = 42;

    private const float TimeStep = 5f;
    private const int PointsStep = 10;

    /// <summary>The times of day the levels go through, in turn.</summary>
    private static readonly Daylight[] Times =
    [
        new("Morning", new Vector3(-0.6f, -0.55f, 0.45f), new Color(1f, 0.93f, 0.82f), 1.0f, new Color(0.46f, 0.5f, 0.58f), Color.FromHex(0xB9CCDD), 70f, 240f),
        new("Noon", new Vector3(-0.2f, -1f, 0.15f), new Color(1f, 0.98f, 0.93f), 1.15f, new Color(0.5f, 0.53f, 0.6f), Color.FromHex(0x9DB8CF), 90f, 280f),
        new("Afternoon", new Vector3(0.45f, -0.7f, -0.35f), new Color(1f, 0.9f, 0.74f), 1.0f, new Color(0.44f, 0.44f, 0.5f), Color.FromHex(0xC9BFA8), 70f, 240f),
        new("Dusk", new Vector3(0.8f, -0.3f, -0.3f), new Color(1f, 0.62f, 0.4f), 0.8f, new Color(0.36f, 0.3f, 0.38f), Color.FromHex(0xD08A63), 50f, 200f),
        new("Night", new Vector3(-0.3f, -0.8f, -0.5f), new Color(0.55f, 0.62f, 0.85f), 0.35f, new Color(0.16f, 0.18f, 0.27f), Color.FromHex(0x1C2233), 35f, 170f),
    ];

    private sealed record Daylight(string Name, Vector3 Sun, Color SunColor, float Intensity, Color Ambient, Color Fog, float FogStart, float FogEnd);

    private sealed record Levels(GameObject Root, int TotalPoints);

    /// <summary>Time limit of level <paramref name="level"/>: rising evenly from two to six minutes, in steps of 5 s.</summary>
    public static float LevelTime(int level) =>
        FirstLevelTime + MathF.Round((LastLevelTime - FirstLevelTime) * level / (LevelCount - 1) / TimeStep) * TimeStep;

    /// <summary>Points to win level <paramref name="level"/>, rounded to tens.</summary>
    public static int LevelPointsToWin(int level) =>
        (int)MathF.Round((FirstLevelPoints + PointsPerLevel * level) / (float)PointsStep) * PointsStep;

    private static Levels BuildLevels(Scene scene, City city, Cameras cameras)
    {
        var root = scene.CreateObject("Levels");
        int total = 0;
        for (int level = 0; level < LevelCount; level++)
        {
            var go = scene.CreateObject($"Level{level}", root.Transform);
            int points = LevelPointsToWin(level);
            total += points;
            go.AddComponent<LevelStats>(s => { s.time = LevelTime(level); s.pointsToWin = points; });
            var light = Times[level % Times.Length];
            // Later levels are smoggier: the fog closes in by a tenth every five levels.
            float haze = 1f - 0.1f * (level / Times.Length);
            go.AddComponent<LevelAmbience>(a =>
            {
                a.sunDirection = light.Sun;
                a.sunColor = light.SunColor;
                a.sunIntensity = light.Intensity;
                a.ambientColor = light.Ambient;
                a.fogColor = light.Fog;
                a.fogStart = light.FogStart * haze;
                a.fogEnd = light.FogEnd * haze;
                a.skyCameras = cameras.Sky;
            });
            AddLevelProps(scene, go.Transform, level, city);
            go.SetActive(false);
        }
        return new Levels(root, total);
    }

    /// <summary>What each level adds to the city: road blocks across some streets, and more crates, more of both
    /// the further the player gets.</summary>
    private static void AddLevelProps(Scene scene, Transform level, int number, City city)
    {
        var random = new Random(CitySeed + 101 * (number + 1));
        var segments = city.StreetSegments;
        int barricades = 2 + number / 2;
        for (int i = 0; i < barricades; i++)
        {
            var (centre, alongX) = segments[random.Next(segments.Count)];
            // Keep the crossings round the park clear: the player starts there.
            if (MathF.Abs(centre.X) < StreetPitch && MathF.Abs(centre.Z) < StreetPitch)
            {
                continue;
            }
            Barricade(scene, level, centre + (alongX ? new Vector3(Range(random, -12f, 12f), 0, 0) : new Vector3(0, 0, Range(random, -12f, 12f))), alongX, random);
        }
        int crates = number / 2;
        for (int i = 0; i < crates; i++)
        {
            var spot = city.SidewalkSpots[random.Next(city.SidewalkSpots.Count)];
            Crate(scene, level, spot + new Vector3(Range(random, -1f, 1f), 0, Range(random, -1f, 1f)), Range(random, 0f, 90f));
        }
    }

    /// <summary>A road block: concrete barriers across half the street, with cones before them.</summary>
    private static void Barricade(Scene scene, Transform level, Vector3 at, bool streetAlongX, Random random)
    {
        var block = scene.CreateObject("Barricade", level);
        block.Transform.Position = at;
        // Local x runs across the street.
        block.Transform.EulerAngles = new Vector3(0, streetAlongX ? 90f : 0f, 0);
        float side = random.Next(2) == 0 ? -1f : 1f;
        var concrete = Materials.Solid(Palette.Concrete);
        var stripe = Materials.Solid(Palette.MarkingYellow);
        for (int k = 0; k < 2; k++)
        {
            var barrier = ModelKit.Root(scene, "Barrier", block.Transform);
            barrier.Transform.LocalPosition = new Vector3(side * (1.7f + 2.1f * k), 0, 0);
            ModelKit.Box(scene, "Base", barrier.Transform, concrete, new Vector3(0, 0.35f, 0), new Vector3(2f, 0.7f, 0.8f));
            ModelKit.Box(scene, "Top", barrier.Transform, concrete, new Vector3(0, 0.85f, 0), new Vector3(2f, 0.3f, 0.35f));
            ModelKit.Box(scene, "Stripe", barrier.Transform, stripe, new Vector3(0, 0.55f, 0.41f), new Vector3(1.6f, 0.12f, 0.02f));
            barrier.AddComponent<BoxCollider>(b => { b.size = new Vector3(2f, 1f, 0.8f); b.center = new Vector3(0, 0.5f, 0); });
        }
        var orange = Materials.Solid(Palette.HeroOrange);
        for (int k = 0; k < 3; k++)
        {
            ModelKit.Cone(scene, "Cone", block.Transform, orange, new Vector3(side * (1.2f + 1.6f * k), 0.4f, 2.2f), new Vector3(0.45f, 0.8f, 0.45f));
        }
    }
}
