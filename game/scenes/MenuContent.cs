using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// What the menus, the story and the loading screens show and play: the UI's framed sprites, pictures of the city
/// for the loading panels, the click, start and typing sounds and two music loops, and the invading ship. Painted or
/// synthesised once per process on first use, so a scene that is built again costs nothing here.
/// </summary>
internal static class MenuContent
{
    private const int PictureWidth = 320;
    private const int PictureHeight = 180;
    private const float MusicSeconds = 8f;

    private static readonly Lazy<Sprite> s_buttonFrame = new(Sprites.ButtonFrame);
    private static readonly Lazy<Sprite> s_panel = new(Sprites.Panel);
    private static readonly Lazy<Sprite> s_barBackground = new(Sprites.BarBackground);
    private static readonly Lazy<Sprite> s_barFill = new(Sprites.BarFill);
    private static readonly Lazy<Sprite> s_lock = new(Sprites.Lock);
    private static readonly Lazy<Sprite> s_leftArrow = new(Sprites.LeftArrow);
    private static readonly Lazy<Sprite> s_rightArrow = new(Sprites.RightArrow);
    private static readonly Lazy<Sprite> s_star = new(Sprites.Star);
    private static readonly Lazy<Sprite[]> s_pictures = new(() =>
    [
        CityPicture("LoadingDusk", Color.FromHex(0xF2A65A), Color.FromHex(0x5B3A6B), 1),
        CityPicture("LoadingNight", Color.FromHex(0x1C2A4A), Color.FromHex(0x05070D), 2),
        CityPicture("LoadingDay", Color.FromHex(0x9DC8EC), Color.FromHex(0x4D7FB8), 3),
    ]);

    private static readonly Lazy<AudioClip> s_click = new(() => Blip("Click", 1320f, 0.06f, 0.35f));
    private static readonly Lazy<AudioClip> s_start = new(() => Chime("Start", [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f));
    private static readonly Lazy<AudioClip> s_type = new(() => Blip("Type", 2200f, 0.025f, 0.18f));
    private static readonly Lazy<AudioClip> s_menuMusic = new(() => Music("MenuMusic", [220f, 261.63f, 329.63f, 392f], 0.5f, 0.12f));
    private static readonly Lazy<AudioClip> s_storyMusic = new(() => Music("StoryMusic", [110f, 130.81f, 98f, 116.54f], 2f, 0.16f));

    public static Sprite ButtonFrame => s_buttonFrame.Value;
    public static Sprite Panel => s_panel.Value;
    public static Sprite BarBackground => s_barBackground.Value;
    public static Sprite BarFill => s_barFill.Value;
    public static Sprite Lock => s_lock.Value;
    public static Sprite LeftArrow => s_leftArrow.Value;
    public static Sprite RightArrow => s_rightArrow.Value;
    public static Sprite Star => s_star.Value;

    /// <summary>Pictures of the city at three times of day, for the fake loading panel and the loading screen.</summary>
    public static Sprite[] LoadingPictures => s_pictures.Value;

    public static AudioClip Click => s_click.Value;
    public static AudioClip StartSound => s_start.Value;
    public static AudioClip TypeSound => s_type.Value;
    public static AudioClip MenuMusic => s_menuMusic.Value;
    public static AudioClip StoryMusic => s_storyMusic.Value;

    // ---- Pictures ------------------------------------------------------------------------------------------

    /// <summary>A skyline against a sky that fades from <paramref name="top"/> at the horizon to <paramref name="bottom"/>
    /// at the top, with lit windows; the seed varies the blocks.</summary>
    private static Sprite CityPicture(string name, Color top, Color bottom, int seed) =>
        Sprite.Create(name, PictureWidth, PictureHeight, (x, y) =>
        {
            float v = (float)y / PictureHeight;
            var sky = Mix(bottom, top, v);
            int block = x / 22;
            float height = 0.35f + 0.45f * Hash(block, seed);
            float roof = PictureHeight * (1f - height);
            if (y < roof)
            {
                return sky;
            }
            bool window = (x % 22) is > 4 and < 17 && (x % 6) < 3 && (y % 9) < 4 && Hash(x / 6 + y / 9 * 41, seed) > 0.55f;
            return window ? Palette.GlassLit : Mix(Color.FromHex(0x1A1D24), Color.FromHex(0x2B303A), Hash(block, seed + 7));
        });

    private static float Hash(int n, int seed)
    {
        uint h = unchecked((uint)(n * 374761393 + seed * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    // ---- Sounds --------------------------------------------------------------------------------------------

    /// <summary>A short tick that falls in pitch and dies away quickly.</summary>
    private static AudioClip Blip(string name, float frequency, float seconds, float amplitude) =>
        AudioClip.FromFunction(name, seconds, t =>
        {
            float decay = MathF.Exp(-t / (seconds * 0.3f));
            return amplitude * decay * MathF.Sin(2f * MathF.PI * frequency * (1f - 0.3f * t / seconds) * t);
        });

    /// <summary>Notes played one after another, each ringing on under the next.</summary>
    private static AudioClip Chime(string name, float[] notes, float step) =>
        AudioClip.FromFunction(name, step * notes.Length + 0.3f, t =>
        {
            float s = 0f;
            for (int i = 0; i < notes.Length; i++)
            {
                float local = t - i * step;
                if (local >= 0f)
                {
                    s += 0.18f * MathF.Exp(-local * 6f) * MathF.Sin(2f * MathF.PI * notes[i] * local);
                }
            }
            return s;
        });

    /// <summary>A loop of soft plucked chord notes over a low drone; it lasts a whole number of beats, so it loops clean.</summary>
    private static AudioClip Music(string name, float[] chord, float beat, float amplitude) =>
        AudioClip.FromFunction(name, MusicSeconds, t =>
        {
            int step = (int)(t / beat);
            float local = t - step * beat;
            float note = chord[step % chord.Length];
            float pluck = MathF.Exp(-local * 3f) * MathF.Sin(2f * MathF.PI * note * 2f * t);
            float drone = 0.5f * MathF.Sin(2f * MathF.PI * chord[0] * 0.5f * t) * (0.8f + 0.2f * MathF.Sin(MathF.PI * t / MusicSeconds * 2f));
            return amplitude * (pluck + drone);
        });

    // ---- The ship ------------------------------------------------------------------------------------------

    /// <summary>The invaders' ship: a wide saucer with a glowing rim, a dome and lights underneath.</summary>
    public static GameObject Spaceship(Scene scene, Transform? parent)
    {
        var root = ModelKit.Root(scene, "Spaceship", parent);
        var hull = Materials.Solid(Color.FromHex(0x3D4450));
        var plate = Materials.Solid(Color.FromHex(0x6A7380));
        var glow = Materials.Glow(Color.FromHex(0x7CFF6B));
        var red = Materials.Glow(Color.FromHex(0xFF3B2F));
        ModelKit.Ball(scene, "Hull", root.Transform, hull, Vector3.Zero, new Vector3(60f, 9f, 60f));
        ModelKit.Ball(scene, "Deck", root.Transform, plate, new Vector3(0f, 2.5f, 0f), new Vector3(40f, 6f, 40f));
        ModelKit.Ball(scene, "Dome", root.Transform, glow, new Vector3(0f, 5f, 0f), new Vector3(14f, 8f, 14f));
        ModelKit.Tube(scene, "Rim", root.Transform, glow, new Vector3(0f, -0.5f, 0f), new Vector3(62f, 1f, 62f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            ModelKit.Ball(scene, "Light", root.Transform, i % 2 == 0 ? red : glow,
                new Vector3(MathF.Cos(a) * 18f, -4f, MathF.Sin(a) * 18f), new Vector3(3f, 2f, 3f));
        }
        return root;
    }

    /// <summary>A beam of light from the ship down to the street.</summary>
    public static GameObject Beam(Scene scene, Transform parent, Vector3 from, float length)
    {
        return ModelKit.Part(scene, "Beam", parent, Platform.Rendering.Primitives.Cylinder,
            Materials.Effect(Color.FromHex(0x7CFF6B, 0.35f)), from - new Vector3(0f, length / 2f, 0f), new Vector3(6f, length, 6f), castShadows: false);
    }
}
