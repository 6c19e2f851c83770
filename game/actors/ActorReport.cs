/*
 * Writes a snapshot of a scene's actors as JSON. Callers get the instance through Of, which ties
 * it to one scene, and WriteReport then walks that scene's objects, matching components by
 * concrete type. Nothing is cached between reports, so each one reflects the scene at the moment
 * of the call.
 */
using System.Numerics;
using System.Text.Json;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>Adds the living enemies (kind, health, position) and the civilians' count to the run report.</summary>
public sealed class ActorReport : ISceneSystem, IReportContributor
{
    private readonly Scene _scene;

    private ActorReport(Scene scene) => _scene = scene;

    /// <summary>The report system of <paramref name="scene"/>, made the first time.</summary>
    public static ActorReport Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new ActorReport(s));
    }

    /// <summary>
    /// Writes named properties, so the writer must already be inside an open JSON object, which is
    /// left open for the caller to close.
    /// </summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Tallied during the walk but written after it, because a named property cannot go inside
        // the open array.
        int civilians = 0;
        writer.WriteStartArray("enemies");
        foreach (var go in _scene.AllObjects)
        {
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                // The guards drop dead enemies whose object is still in the scene; a civilian has
                // no such guard and counts while its object is active.
                switch (c)
                {
                    case EnemyFireGroundedRobot r when !r.IsDead:
                        Enemy(writer, "robotShooter", r.enemyHealth, go.Transform.Position);
                        break;
                    case EnemyFireGrounded g when !g.IsDead:
                        Enemy(writer, "groundGunner", g.enemyHealth, go.Transform.Position);
                        break;
                    case EnemyTank t when !t.IsDead:
                        Enemy(writer, "tank", t.tankHealth, go.Transform.Position);
                        break;
                    case ZombieAI z when !z.dead:
                        Enemy(writer, "zombie", z.enemyHealth, go.Transform.Position);
                        break;
                    case CiviliansAI:
                        civilians++;
                        break;
                }
            }
        }
        writer.WriteEndArray();
        writer.WriteNumber("civilians", civilians);
    }

    /// <summary>
    /// Rounds to two decimals, so 12.346 is written as 12.35; the values must be finite, since
    /// Utf8JsonWriter throws on NaN or infinity.
    /// </summary>
    private static void Enemy(Utf8JsonWriter writer, string kind, float health, Vector3 p)
    {
        writer.WriteStartObject();
        writer.WriteString("kind", kind);
        writer.WriteNumber("health", MathF.Round(health, 2));
        writer.WriteStartArray("position");
        writer.WriteNumberValue(MathF.Round(p.X, 2));
        writer.WriteNumberValue(MathF.Round(p.Y, 2));
        writer.WriteNumberValue(MathF.Round(p.Z, 2));
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
