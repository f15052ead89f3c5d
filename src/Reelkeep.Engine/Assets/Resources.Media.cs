namespace Reelkeep.Engine;

/// <summary>Sprites and sounds: registered in code or found as image and WAVE files beside the data assets.</summary>
public static partial class Resources
{
    private static readonly string[] SpriteExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi", ".gif" };
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>The sprite at <paramref name="path"/>: a registered one, or an image file in the resources folder.</summary>
    public static Sprite? LoadSprite(string path)
    {
        string p = Normalize(path);
        if (Sprites.TryGetValue(p, out var s))
        {
            return s;
        }

        foreach (var ext in SpriteExtensions)
        {
            string file = FileFor(p, ext);
            if (File.Exists(file))
            {
                s = new Sprite(p) { FilePath = file };
                Sprites[p] = s;
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Every image file under the resources folder as a sprite, with the sprites loaded before: for a renderer to
    /// load all their pictures before play rather than the first time each shows.
    /// </summary>
    public static IReadOnlyCollection<Sprite> LoadAllSprites()
    {
        if (Directory.Exists(Root))
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            {
                // The extensions as the loader tries them, so that every sprite listed is one a path would load.
                if (Array.IndexOf(SpriteExtensions, Path.GetExtension(file)) >= 0)
                {
                    LoadSprite(Path.ChangeExtension(Path.GetRelativePath(Root, file), null));
                }
            }
        }

        return Sprites.Values;
    }

    public static void RegisterAudioClip(string path, AudioClip clip) => Clips[Normalize(path)] = clip;

    /// <summary>
    /// The sound at <paramref name="path"/>: a registered one, or a WAVE file in the resources folder, whose
    /// header is read at once. Null when there is no such file; a file that is not a readable WAVE throws an
    /// <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        string p = Normalize(path);
        if (Clips.TryGetValue(p, out var c))
        {
            return c;
        }

        string file = FileFor(p, ".wav");
        if (!File.Exists(file))
        {
            return null;
        }

        var info = WavFile.ReadInfo(file);
        c = new AudioClip(p) { FilePath = file, Length = info.Seconds, SampleRate = info.SampleRate, Channels = info.Channels };
        Clips[p] = c;
        return c;
    }
}
