using Ironshift.Platform.UI;
using Raylib_cs;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Sprites as GPU textures: uploaded the first time they are drawn, uploaded again when their version
/// changes, and freed some time after the sprite itself is gone.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int SweepEveryFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public required WeakReference<Sprite> Source;
        public SpriteHoles? Holes;
        public (bool Any, int X0, int Y0, int X1, int Y1)? Ink;
    }

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _dead = [];
    private int _frames;

    public int Count => _entries.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite.Id, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                unsafe
                {
                    fixed (byte* p = sprite.Pixels)
                    {
                        Raylib.UpdateTexture(entry.Texture, p);
                    }
                }
                entry.Version = sprite.Version;
                entry.Holes = null;
                entry.Ink = null;
            }
            return entry.Texture;
        }
        var texture = Textures.FromRgba(sprite.Pixels, sprite.Width, sprite.Height, mipmaps: false);
        _entries[sprite.Id] = new Entry { Texture = texture, Version = sprite.Version, Source = new WeakReference<Sprite>(sprite) };
        return texture;
    }

    /// <summary>The see-through middle of <paramref name="sprite"/> (drawn before, so its texture is here), found once a version.</summary>
    public SpriteHoles HolesOf(Sprite sprite)
    {
        var entry = _entries[sprite.Id];
        return entry.Holes ??= SpriteHoles.Find(sprite.Pixels, sprite.Width, sprite.Height);
    }

    /// <summary>The part of <paramref name="sprite"/> (drawn before, so its texture is here) that can show, found once a
    /// version (see <see cref="SpriteHoles.FindInk"/>); false when none of it can.</summary>
    public bool InkOf(Sprite sprite, out int x0, out int y0, out int x1, out int y1)
    {
        var entry = _entries[sprite.Id];
        if (entry.Ink is null)
        {
            bool any = SpriteHoles.FindInk(sprite.Pixels, sprite.Width, sprite.Height, out x0, out y0, out x1, out y1);
            entry.Ink = (any, x0, y0, x1, y1);
        }
        (bool found, x0, y0, x1, y1) = entry.Ink.Value;
        return found;
    }

    public void EndFrame()
    {
        if (++_frames < SweepEveryFrames)
        {
            return;
        }
        _frames = 0;
        foreach (var (id, entry) in _entries)
        {
            if (!entry.Source.TryGetTarget(out _))
            {
                _dead.Add(id);
            }
        }
        foreach (int id in _dead)
        {
            Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }
}
