using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// Textures of the UI's sprites, loaded on first use from the content folder (the sprite's path as written,
/// or with ".png" added), mipmapped for drawing at any scale. A missing file is reported once and drawn as a
/// flat colour.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new();

    public Texture2D? Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Path, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        string? file = Find(sprite.Path);
        if (file != null)
        {
            var t = Raylib.LoadTexture(file);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            texture = t;
        }
        else
        {
            Log.Warning($"Sprite not found: {sprite.Path}");
        }

        textures.Add(sprite.Path, texture);
        return texture;
    }

    /// <summary>
    /// Loads the textures of <paramref name="sprites"/> now: each takes a few milliseconds to decode and upload,
    /// and the first frame of a level shows most of the interface's icons for the first time.
    /// </summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            Get(sprite);
        }
    }

    private static string? Find(string path)
    {
        string full = ContentPaths.Resolve(path);
        if (File.Exists(full))
        {
            return full;
        }

        return File.Exists(full + ".png") ? full + ".png" : null;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        textures.Clear();
    }
}
