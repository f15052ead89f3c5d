/*
 * Render walks the requested time in short blocks: it applies the requests that are due, advances
 * the fader by one block, then mixes music and effect voices sample by sample. Playback state
 * lives in locals of Render, with each loop's place kept by clip in a dictionary that AddMusic
 * reads and advances. Sample reads both music and effects at fractional positions, and Soft shapes
 * the final sum.
 */
namespace Reelkeep.Engine;

/// <summary>
/// Turns a recording back into sound: replays its requests in time order through the same music fader the sound
/// card uses, with effects resampled for their pitch and panned, and writes interleaved stereo samples.
/// For listening to headless runs; not used while playing.
/// </summary>
public static class OfflineMix
{
    /// <summary>
    /// Most samples between two fader steps, as gains change once per block; at 48000 Hz that is
    /// about 1.3 ms.
    /// </summary>
    private const int Block = 64;

    private sealed class Voice
    {
        public required AudioClip Clip;
        /// <summary>
        /// Place in the clip, in frames rather than array elements, with a fraction.
        /// </summary>
        public double Position;
        /// <summary>
        /// Clip frames per output sample: a 22050 Hz clip at pitch 1 moves 0.5 a sample in a 44100
        /// Hz mix.
        /// </summary>
        public double Step;
        public float Left;
        public float Right;
    }

    /// <summary>
    /// The events must be in time order, since the list is walked once. From 1.5 s for 2 s at 44100
    /// Hz, output starts at sample 66150 and holds 88200 stereo pairs, or 176400 floats.
    /// </summary>
    public static float[] Render(IReadOnlyList<AudioEvent> events, double from, float seconds, int sampleRate)
    {
        if (seconds <= 0f || sampleRate <= 0)
        {
            return Array.Empty<float>();
        }

        int first = (int)Math.Round(Math.Max(0.0, from) * sampleRate);
        int count = (int)MathF.Round(seconds * sampleRate);
        var output = new float[count * 2];
        var fader = new MusicFader();
        var voices = new List<Voice>();
        var musicPositions = new Dictionary<AudioClip, double>(ReferenceEqualityComparer.Instance);
        float master = 1f, music = 1f, effects = 1f;
        bool musicPaused = false, paused = false;
        int next = 0;
        int end = first + count;
        int n;
        // Starts at zero even when the window starts later, so that loops, fades, volumes and
        // sounding effects have the right state when it opens.
        for (int start = 0; start < end; start += n)
        {
            while (next < events.Count && SampleOf(events[next].Time, sampleRate) <= start)
            {
                var e = events[next++];
                switch (e.Kind)
                {
                    case AudioEventKind.Effect when e.Clip != null && e.Clip.Samples.Length > 0:
                        float pan = Math.Clamp(e.Pan, -1f, 1f);
                        // The effects volume is fixed into the voice here, so a later change
                        // leaves sounding voices alone. Pan only lowers the far side: 0.5 gives
                        // left 0.5 and right 1, and the centre gives 1 on both.
                        float gain = e.Value * effects;
                        voices.Add(new Voice
                        {
                            Clip = e.Clip,
                            Step = e.Pitch * e.Clip.SampleRate / sampleRate,
                            Left = gain * MathF.Min(1f, 1f - pan),
                            Right = gain * MathF.Min(1f, 1f + pan),
                        });
                        break;
                    case AudioEventKind.Music:
                        // A dropped loop loses its place and would start over if played again.
                        if (fader.Play(e.Clip, e.Value) is { } dropped)
                        {
                            musicPositions.Remove(dropped);
                        }

                        // A loop that was still fading out keeps its place, so coming back to it
                        // does not restart it.
                        if (e.Clip != null && !musicPositions.ContainsKey(e.Clip))
                        {
                            musicPositions[e.Clip] = 0;
                        }

                        break;
                    case AudioEventKind.Duck:
                        fader.DuckFor(e.Value, e.Pitch);
                        break;
                    case AudioEventKind.MasterVolume:
                        master = e.Value;
                        break;
                    case AudioEventKind.MusicVolume:
                        music = e.Value;
                        break;
                    case AudioEventKind.EffectsVolume:
                        effects = e.Value;
                        break;
                    case AudioEventKind.MusicPaused:
                        musicPaused = e.Value > 0f;
                        break;
                    case AudioEventKind.Paused:
                        paused = e.Value > 0f;
                        break;
                }
            }

            // A block ends early at the next request, so every request starts on its own sample.
            n = Math.Min(Block, end - start);
            if (next < events.Count)
            {
                // The loop above stopped at a request later than start, so the difference is at
                // least 1: from sample 100 with a request at 130, n is 30.
                n = Math.Clamp(SampleOf(events[next].Time, sampleRate) - start, 1, n);
            }

            float dt = (float)n / sampleRate;
            // The skipped block stays silent in the output, while voices, loops and fades hold
            // their places.
            if (paused)
            {
                continue;
            }

            bool musicRuns = !musicPaused;
            // A music pause also freezes fades and ducks, because the fader is not stepped.
            if (musicRuns && fader.Step(dt) is { } ended)
            {
                musicPositions.Remove(ended);
            }

            for (int i = 0; i < n; i++)
            {
                int s = start + i;
                float l = 0f, r = 0f;
                if (musicRuns)
                {
                    float duck = fader.Duck * music;
                    AddMusic(fader.Current, fader.CurrentGain * duck, musicPositions, sampleRate, ref l, ref r);
                    AddMusic(fader.Previous, fader.PreviousGain * duck, musicPositions, sampleRate, ref l, ref r);
                }

                // Runs backwards so that removing a finished voice does not shift one still to be
                // mixed.
                for (int v = voices.Count - 1; v >= 0; v--)
                {
                    var voice = voices[v];
                    if (!Sample(voice.Clip, voice.Position, out float a, out float b))
                    {
                        voices.RemoveAt(v);
                        continue;
                    }

                    l += a * voice.Left;
                    r += b * voice.Right;
                    voice.Position += voice.Step;
                }

                // Samples before the window are mixed only to move the positions on.
                if (s >= first)
                {
                    output[(s - first) * 2] = Soft(l * master);
                    output[(s - first) * 2 + 1] = Soft(r * master);
                }
            }
        }

        return output;
    }

    /// <summary>
    /// Rounds up to the first sample not before the request. The small allowance absorbs
    /// floating-point error: 4410.0000001 gives 4410, not 4411, while 4410.5 gives 4411.
    /// </summary>
    private static int SampleOf(double time, int sampleRate) => (int)Math.Ceiling(time * sampleRate - 1e-3);

    private static void AddMusic(AudioClip? clip, float gain, Dictionary<AudioClip, double> positions, int sampleRate, ref float l, ref float r)
    {
        if (clip == null || clip.Samples.Length == 0 || !positions.TryGetValue(clip, out double pos))
        {
            return;
        }

        int frames = clip.Samples.Length / clip.Channels;
        if (pos >= frames)
        {
            // Keeps the fraction across the loop point: in 100 frames, 100.25 becomes 0.25.
            pos -= frames;
        }

        if (gain > 0f && Sample(clip, pos, out float a, out float b))
        {
            l += a * gain;
            r += b * gain;
        }

        // Advances even at zero gain, so a silent loop keeps its time.
        positions[clip] = pos + (double)clip.SampleRate / sampleRate;
    }

    /// <summary>The clip at a fractional frame, linearly interpolated; false past its end.</summary>
    private static bool Sample(AudioClip clip, double position, out float left, out float right)
    {
        var data = clip.Samples;
        int channels = clip.Channels;
        int frames = data.Length / channels;
        int i = (int)position;
        if (i >= frames)
        {
            left = right = 0f;
            return false;
        }

        float f = (float)(position - i);
        // The last frame blends with itself, which keeps the read inside the array.
        int j = Math.Min(i + 1, frames - 1);
        // Between frames of 0.2 and 0.6, a fraction of 0.25 gives 0.3.
        left = data[i * channels] + (data[j * channels] - data[i * channels]) * f;
        // Without exactly two channels, the first channel goes to both sides.
        right = channels == 2 ? data[i * channels + 1] + (data[j * channels + 1] - data[i * channels + 1]) * f : left;
        return true;
    }

    // Peaks above full scale bend over instead of clipping hard.
    private static float Soft(float x) => MathF.Abs(x) <= 0.8f ? x : MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((MathF.Abs(x) - 0.8f) / 0.2f));
}
