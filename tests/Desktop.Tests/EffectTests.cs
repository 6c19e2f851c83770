/*
 * Draws a small scene of effects in the shared test window and checks the colour seen where each
 * one stands. The test builds a named sprite, a sprite with an unknown name, a particle burst and
 * a line, all ten units along z and apart on screen, so no sample lands on a neighbour. It takes
 * one shot, then projects each world position through the renderer's last view and averages the
 * pixels there. The sprite lookup belongs to the shared renderer, so it is set before drawing and
 * cleared at the end.
 */
using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class EffectTests(WindowFixture fixture)
{
    private static readonly Vector3 SpriteAt = new(-3f, 1f, 10f);
    private static readonly Vector3 ParticlesAt = new(3f, 1f, 10f);
    private static readonly Vector3 LineMiddle = new(0f, -2f, 10f);

    [WindowFact]
    public void Effects_DrawNamedSprites_ParticleShapes_AndLines_WhereTheyStand()
    {
        var green = Sprite.Create("TestGreen", 16, 16, (_, _) => Color.FromHex(0x20E040));
        // Any name but the green sprite's gets null, which is what sends "NoSuchSprite" down the
        // fallback path.
        fixture.Window.Renderer.SpriteLookup = name => name == green.Name ? green : null;
        var engine = new Engine();
        engine.CreateScene("Effects", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x101010));
            var sprite = s.CreateObject("Sprite");
            sprite.Transform.Position = SpriteAt;
            sprite.AddComponent<BillboardRenderer>(b =>
            {
                b.spriteName = green.Name;
                b.size = 2f;
                b.blend = EffectBlend.Alpha;
            });
            var unknown = s.CreateObject("Unknown");
            unknown.Transform.Position = new Vector3(0f, 2.5f, 10f);
            unknown.AddComponent<BillboardRenderer>(b =>
            {
                // The lookup misses, so the square shape in this blue is what must appear; green
                // or background here means the fallback broke.
                b.spriteName = "NoSuchSprite";
                b.shape = BillboardShape.Square;
                b.color = Color.FromHex(0x2040E0);
                b.blend = EffectBlend.Alpha;
            });
            var burst = s.CreateObject("Burst");
            burst.Transform.Position = ParticlesAt;
            burst.AddComponent<ParticleSystem>(p =>
            {
                // One burst with no further emission and no speed keeps all 30 squares on the
                // sampled spot. The ten-second lifetime outlasts the five frames, and equal start
                // and end colours make the particles' age irrelevant.
                p.burstCount = 30;
                p.rateOverTime = 0f;
                p.startSpeed = 0f;
                p.startLifetime = 10f;
                p.startSize = 1.5f;
                p.sizeVariation = 0f;
                p.particleShape = BillboardShape.Square;
                p.startColor = Color.FromHex(0xE03020);
                p.endColor = Color.FromHex(0xE03020);
            });
            var line = s.CreateObject("Line");
            line.AddComponent<LineRenderer>(l =>
            {
                l.startWidth = l.endWidth = 0.6f;
                l.startColor = l.endColor = Color.FromHex(0xF0D020);
                l.blend = EffectBlend.Alpha;
            });
            line.GetComponent<LineRenderer>()!.SetPositions([LineMiddle - new Vector3(4f, 0f, 0f), LineMiddle + new Vector3(4f, 0f, 0f)]);
        });
        try
        {
            var shot = Shot.Take(fixture.Window, engine, "effects", frames: 5);
            // Read after the shot, so it is the view that the shot's last frame was drawn with.
            var vp = fixture.Window.Renderer.LastViewProjection;
            Color At(Vector3 world)
            {
                Assert.True(ViewMath.WorldToScreen(world, vp, shot.Width, shot.Height, out var p));
                return shot.Average(p, 2);
            }
            Assert.True(Hue.IsGreenish(At(SpriteAt)), $"the named sprite should be drawn, not {Hue.Describe(At(SpriteAt))}");
            Assert.True(Hue.IsBluish(At(new Vector3(0f, 2.5f, 10f))), "an unknown sprite name should fall back to the shape");
            Assert.True(Hue.IsReddish(At(ParticlesAt)), $"the particles should be drawn, not {Hue.Describe(At(ParticlesAt))}");
            var line = At(LineMiddle);
            // The line's 0xF0D020 is about 0.94, 0.82 and 0.13 per channel, so the limits leave
            // room for blending.
            Assert.True(line.R > 0.6f && line.G > 0.5f && line.B < 0.3f, $"the line should be yellow, not {Hue.Describe(line)}");
        }
        finally
        {
            // Runs even when an assertion throws, so later tests on the same renderer don't
            // inherit this lookup.
            fixture.Window.Renderer.SpriteLookup = null;
        }
    }
}
