/*
 * Checks music fading and ducking, WAVE reading and writing, clips named in assets, and the
 * offline mix of recorded sound. Fader tests move time by hand with Step; recording tests move it
 * with Update between calls, then pass the events to OfflineMix.Render or call MixToWav. Clips
 * made by Constant hold a single value, so a mixed sample reads directly as that value times its
 * gain. Mixes are interleaved stereo: frame n has its left sample at 2n and its right at 2n + 1.
 */
using Reelkeep.Engine.Tests.Assets;

namespace Reelkeep.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Samples per second, so one frame lasts a millisecond and 0.25 s is frame 250.
    /// </summary>
    private const int Rate = 1000;

    private readonly HeadlessRunner runner = new();
    private readonly ContentFolder content = new();

    public void Dispose()
    {
        content.Dispose();
        runner.Dispose();
    }

    /// <summary>
    /// The frame count is cut to a whole number before it is multiplied by the channels, so the
    /// array never ends inside a frame. For example, 0.25 s in mono gives 250 samples.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds, int channels = 1) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(value, (int)(seconds * Rate) * channels).ToArray(), Rate, channels);

    // ---- Music fader --------------------------------------------------------------------------------

    [Fact]
    public void A_cross_fade_keeps_the_power_level_and_hands_back_the_loop_it_has_finished_with()
    {
        var fader = new MusicFader();
        var a = Constant("a", 1, 1);
        var b = Constant("b", 1, 1);
        // Play and Step return the loop the fader no longer needs, or null. A fade of zero length
        // sets the gains at once.
        Assert.Null(fader.Play(a, 0f));
        Assert.Equal((1f, 0f), (fader.CurrentGain, fader.PreviousGain));

        Assert.Null(fader.Play(b, 2f));
        Assert.Same(a, fader.Previous);
        // Nineteen steps of 0.1 s reach 1.9 s of the 2 s fade, so both loops still sound. The
        // squares of the gains must add up to 1; a plain linear fade would have 0.5 and 0.5
        // halfway, whose squares add up to only 0.5.
        for (int i = 1; i < 20; i++)
        {
            Assert.Null(fader.Step(0.1f));
            float power = fader.CurrentGain * fader.CurrentGain + fader.PreviousGain * fader.PreviousGain;
            Assert.Equal(1f, power, 3);
            Assert.True(fader.CurrentGain > 0f && fader.PreviousGain > 0f);
        }

        // Takes the total to 2.05 s, clearly past the end, so rounding in the added steps cannot
        // leave the fade just short.
        Assert.Same(a, fader.Step(0.15f));
        Assert.Equal((1f, 0f), (fader.CurrentGain, fader.PreviousGain));
        Assert.Null(fader.Previous);

        // The same loop again changes nothing; none fades the music out.
        Assert.Null(fader.Play(b, 1f));
        Assert.Equal(1f, fader.CurrentGain);
        fader.Play(null, 0.5f);
        Assert.Same(b, fader.Step(0.6f));
        Assert.Equal(0f, fader.CurrentGain);
    }

    [Fact]
    public void Changing_again_mid_fade_drops_the_oldest_loop_and_a_loop_called_back_rises_from_where_it_was()
    {
        var fader = new MusicFader();
        var a = Constant("a", 1, 1);
        var b = Constant("b", 1, 1);
        var c = Constant("c", 1, 1);
        fader.Play(a, 0f);
        fader.Play(b, 1f);
        fader.Step(0.5f);
        float bGain = fader.CurrentGain;

        // The fader holds two loops, Current and Previous. With b still rising, c needs a place,
        // so a is handed back at once and b becomes the one that fades out.
        Assert.Same(a, fader.Play(c, 1f));
        Assert.Same(b, fader.Previous);

        // No Step runs between these calls, so c never rises above 0. When it is called back from
        // Previous it carries on from that 0.
        fader.Play(a, 1f);
        fader.Play(c, 1f);
        Assert.Equal(0f, fader.CurrentGain);

        var back = new MusicFader();
        back.Play(a, 0f);
        back.Play(b, 1f);
        back.Step(0.5f);
        float aGain = back.PreviousGain;
        // Here a is still fading out, so playing it again drops nothing and keeps its present
        // gain; starting from 0 would be heard as a jump.
        Assert.Null(back.Play(a, 1f));
        Assert.Equal(aGain, back.CurrentGain);
        Assert.True(bGain > 0f);
    }

    [Fact]
    public void A_duck_ramps_down_holds_and_ramps_back_up()
    {
        var fader = new MusicFader();
        fader.DuckFor(0.3f, 1f);
        fader.Step(MusicFader.DuckRamp * 0.5f);
        // Half a ramp must leave the duck near 0.5, which fits a fall of a full 1 per DuckRamp.
        // Halfway between 1 and 0.3 would be 0.65, outside this range.
        Assert.InRange(fader.Duck, 0.4f, 0.6f);
        fader.Step(MusicFader.DuckRamp);
        Assert.Equal(0.3f, fader.Duck, 4);
        // One and a half ramps have already passed, so this step brings the total to 0.99 s, just
        // inside the 1 s the duck was asked to last.
        fader.Step(1f - 1.5f * MusicFader.DuckRamp - 0.01f);
        Assert.Equal(0.3f, fader.Duck, 4);
        for (int i = 0; i < 30; i++)
        {
            fader.Step(0.01f);
        }

        Assert.Equal(1f, fader.Duck, 4);
    }

    // ---- WAVE files ---------------------------------------------------------------------------------

    [Fact]
    public void A_written_stereo_file_reads_back_and_its_clip_knows_its_length()
    {
        // Six values in two channels make three frames. The 2 and -2 lie outside the range and
        // must come back as 1 and -1. The results are rounded because 16 bits cannot hold 0.5
        // exactly.
        float[] samples = { 0f, 0.5f, -0.5f, 1f, 2f, -2f };
        string path = Path.Combine(content.Root, "Audio", "Tone.wav");
        // The Audio folder does not exist yet, so Write16 has to create it.
        WavFile.Write16(path, samples, 22050, 2);

        var back = WavFile.ReadSamples(path, out var info);
        Assert.Equal(new WavFile.Info(22050, 2, 16, 3), info);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, 1f, -1f }, back.Select(v => MathF.Round(v, 3)));

        var clip = Resources.LoadAudioClip("Audio/Tone")!;
        Assert.Equal(path, clip.FilePath);
        Assert.Equal(3f / 22050f, clip.Length, 6);
        Assert.Same(clip, Resources.LoadAudioClip("Audio/Tone"));
        Assert.Null(Resources.LoadAudioClip("Audio/Missing"));
    }

    /// <summary>
    /// Each row spoils a single property of the file. A data size of 0 writes an empty data chunk,
    /// while -1 leaves the chunk out, and the two must give different messages.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles() => new()
    {
        { "text", "hello, not a sound"u8.ToArray(), "not a WAVE file" },
        { "compressed", Wave(format: 2, bits: 4, channels: 1, rate: 22050, data: 8), "only PCM" },
        { "six channels", Wave(format: 1, bits: 16, channels: 6, rate: 22050, data: 24), "mono or stereo" },
        { "no samples", Wave(format: 1, bits: 16, channels: 1, rate: 22050, data: 0), "no samples" },
        { "no data chunk", Wave(format: 1, bits: 16, channels: 1, rate: 22050, data: -1), "no \"data\" chunk" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_not_a_readable_wave_is_refused_saying_why(string name, byte[] bytes, string expected)
    {
        string path = Path.Combine(content.Root, name + ".wav");
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.ReadInfo(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// Builds the header field by field, so it can describe files Write16 would not produce. The
    /// RIFF size stays 0, so the reader must get to its verdict without it. For 16-bit mono at
    /// 22050 the byte rate is 44100 and the block size 2.
    /// </summary>
    private static byte[] Wave(int format, int bits, int channels, int rate, int data)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (data >= 0)
        {
            w.Write("data"u8);
            w.Write(data);
            w.Write(new byte[data]);
        }

        return ms.ToArray();
    }

    [Fact]
    public void A_sound_named_in_an_asset_resolves_and_a_missing_one_fails_the_load_naming_it()
    {
        WavFile.Write16(Path.Combine(content.Root, "Audio", "Ping.wav"), new float[100], 22050, 1);
        content
            .Write("Cfg/ok.json", """{ "Name": "ok", "Clips": ["Audio/Ping"] }""")
            .Write("Cfg/bad.json", """{ "Name": "bad", "Clips": ["Audio/Pong"] }""");

        var ok = Resources.Load<SoundAsset>("Cfg/ok")!;
        Assert.Equal("Audio/Ping", ok.Clips.Single().Path);
        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<SoundAsset>("Cfg/bad"));
        // The message has to name both the missing clip and the asset file that asks for it.
        Assert.Contains("Audio/Pong", e.Message);
        Assert.Contains("bad.json", e.Message);
    }

    public sealed class SoundAsset : DataAsset
    {
        public string Name = "";
        public AudioClip[] Clips = Array.Empty<AudioClip>();
    }

    // ---- Recording and the offline mix --------------------------------------------------------------

    [Fact]
    public void The_mix_starts_an_effect_at_its_time_pans_it_and_plays_it_faster_at_a_higher_pitch()
    {
        var rec = new RecordingAudio();
        var click = Constant("click", 0.5f, 0.1f);
        rec.Update(0.2f);
        rec.PlayEffect(click, 1f, 1f, 1f);
        rec.Update(0.3f);
        rec.PlayEffect(click, 0.5f, 2f, 0f);

        var mix = OfflineMix.Render(rec.Events, 0f, 1f, Rate);
        float Left(float t) => mix[(int)(t * Rate) * 2];
        float Right(float t) => mix[(int)(t * Rate) * 2 + 1];

        // The click runs from 0.2 s to 0.3 s, panned fully right: silent at 0.19 s, and at 0.25 s
        // heard only on the right, at its full 0.5.
        Assert.Equal(0f, Left(0.19f));
        Assert.Equal(0f, Left(0.25f));
        Assert.Equal(0.5f, Right(0.25f), 3);

        // Centred, at half volume and twice the speed: 0.05 s long.
        Assert.Equal((0.25f, 0.25f), (Left(0.52f), Right(0.52f)));
        Assert.Equal(0f, Left(0.56f));
    }

    [Fact]
    public void The_mix_loops_the_music_fades_to_the_next_and_holds_it_through_a_pause()
    {
        var rec = new RecordingAudio();
        var a = Constant("a", 0.4f, 0.25f);
        var b = Constant("b", 0.2f, 0.25f);
        // The clips last 0.25 s, so sound at 0.9 s proves the loop repeats. The timeline is a from
        // 0 s, a fade to b from 1 s to 1.5 s, and a pause from 2 s to 2.5 s. The render runs to 3
        // s, past the last Update, so the resumed music must go on sounding.
        rec.PlayMusic(a, 0f);
        rec.Update(1f);
        rec.PlayMusic(b, 0.5f);
        rec.Update(1f);
        rec.MusicPaused = true;
        rec.Update(0.5f);
        rec.MusicPaused = false;

        var mix = OfflineMix.Render(rec.Events, 0f, 3f, Rate);
        float At(float t) => mix[(int)(t * Rate) * 2];
        Assert.Equal(0.4f, At(0.9f), 3);
        // Halfway through the fade, gains of about 0.707 each would give 0.28 + 0.14 = 0.42.
        Assert.InRange(At(1.25f), 0.3f, 0.45f);
        Assert.Equal(0.2f, At(1.8f), 3);
        Assert.Equal(0f, At(2.2f));
        Assert.Equal(0.2f, At(2.7f), 3);
    }

    [Fact]
    public void A_recording_mixed_to_a_file_is_a_stereo_wave_of_the_asked_length()
    {
        var rec = new RecordingAudio();
        rec.PlayEffect(Constant("c", 0.5f, 0.1f), 1f, 1f, 0f);
        string path = Path.Combine(content.Root, "mix.wav");
        rec.MixToWav(path, 0f, 2f, 8000);
        var info = WavFile.ReadInfo(path);
        // 2 s at 8000 frames per second is 16000 frames. The effect lasts only 0.1 s, so the
        // length comes from the request and not from the recorded sound.
        Assert.Equal(new WavFile.Info(8000, 2, 16, 16000), info);
    }
}
