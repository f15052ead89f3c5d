namespace Reelkeep.Engine;

/// <summary>A sound in the resources folder, played by the host.</summary>
public sealed class AudioClip : IAsset
{
    private float[]? samples;

    public AudioClip(string path) => Path = path;

    /// <summary>Asset path inside the resources folder, without extension ("Audio/Shot").</summary>
    public string Path { get; }

    /// <summary>The sound file on disk; null for clips made in code.</summary>
    public string? FilePath { get; init; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Length at its own speed, in seconds (0 for clips without a file).</summary>
    public float Length { get; init; }

    public int SampleRate { get; init; }

    public int Channels { get; init; }

    /// <summary>The samples, read on first use and kept (the offline mix reads them).</summary>
    public float[] Samples
    {
        get
        {
            if (samples == null)
            {
                samples = FilePath != null ? WavFile.ReadSamples(FilePath, out _) : Array.Empty<float>();
            }

            return samples;
        }
    }

    /// <summary>A clip from samples in memory (tests, generated sounds).</summary>
    public static AudioClip FromSamples(string path, float[] samples, int sampleRate, int channels = 1) => new(path)
    {
        samples = samples,
        SampleRate = sampleRate,
        Channels = channels,
        Length = (float)samples.Length / channels / sampleRate,
    };
}
