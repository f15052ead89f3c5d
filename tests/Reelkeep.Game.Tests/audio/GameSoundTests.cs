/*
 * Plays the real game scene without a screen or speakers and checks which sounds and music it asks
 * for. Each test opens a Session, which starts the runner, routes audio into a recorder, builds
 * the scene and maps recorded clips back to sound ids. The tests then drive the game through its
 * managers or simulated input, step time, and compare the recorded events with expected ones.
 * Engine, settings and configuration are reached through statics, so any setup the scene reads at
 * start-up must go through the session's beforeBuild action.
 */
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Audio;

/// <summary>The game's sounds on the real battlefield, heard through the recording output.</summary>
public class GameSoundTests
{
    /// <summary>
    /// Owns one running game for the length of a test; disposing it also checks the error log.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public readonly HeadlessRunner Run;
        public readonly RecordingAudio Rec = new();
        public readonly GameScene Scene;
        /// <summary>
        /// Maps the first clip of each effect row to its sound id, comparing by reference so that
        /// only the very same clip object matches.
        /// </summary>
        private readonly Dictionary<AudioClip, SoundId> byClip = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The order matters: the runner comes first, then content root, output and log capture,
        /// then the caller's setup, and only then the scene. With unlimited set, the limits are
        /// lifted in the table before the scene is built.
        /// </summary>
        public Session(Action? beforeBuild = null, bool unlimited = false)
        {
            Run = new HeadlessRunner(frameTime: 1f / 30f);
            Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
            Engine.Audio.Output = Rec;
            Log.StartCapture();
            // Runs before the scene exists, so mutes or a save written here are what the game
            // finds at start-up.
            beforeBuild?.Invoke();
            var table = SoundConfiguration.instance!;
            foreach (var row in table.Effects)
            {
                // An event name in the table that is no SoundId throws here and fails the test at
                // once.
                byClip[row.Clips[0]] = Enum.Parse<SoundId>(row.Event);
                if (unlimited)
                {
                    // Every event heard: the order of the game's reports shows unfiltered.
                    row.Voices = 32;
                    row.MinGap = 0f;
                }
            }

            Scene = GameScene.Build();
            // After these two frames the first world's loop has been reported, which tests rely on
            // right after construction.
            Run.Step(2);
        }

        public GameManager Game => GameManager.instance;

        public SoundBoard Board => GameAudio.Active!.Board!;

        /// <summary>
        /// Lists effects in the order heard. The argument is an index into all recorded events,
        /// music and ducking included, so pass a saved Rec.Events.Count and not a count of effects.
        /// A clip missing from the map throws.
        /// </summary>
        public List<SoundId> Effects(int from = 0) => Rec.Events.Skip(from)
            .Where(e => e.Kind == AudioEventKind.Effect)
            .Select(e => byClip[e.Clip!])
            .ToList();

        public List<AudioEvent> Music() => Rec.Events.Where(e => e.Kind == AudioEventKind.Music).ToList();

        public static AudioClip Loop(int world) => SoundConfiguration.instance!.WorldMusic[world];

        public void StartLevel()
        {
            // Starting is not immediate, so the game is stepped for up to 10 s until play has
            // begun.
            Game.StartLevel();
            Assert.True(Run.RunUntil(() => Game.GameState == GameState.Gameplay, 10f));
        }

        /// <summary>Plays on until the towers are shooting (the first enemies take a while to come in range).</summary>
        public void UntilShooting(int from = 0) =>
            Assert.True(Run.RunUntil(() => Effects(from).Contains(SoundId.TowerShot), 60f), "no shot heard");

        public void Dispose()
        {
            // Any error logged since capture began fails the test here, even if its own assertions
            // passed.
            Assert.Empty(Log.CapturedMessages(LogLevel.Error));
            Run.Dispose();
        }
    }

    [Fact]
    public void A_played_level_sounds_each_shot_before_its_hit_and_each_death_before_its_coin()
    {
        using var s = new Session(unlimited: true);
        // Single also proves that the loop was started just once before the level.
        Assert.Equal(Session.Loop(0), s.Music().Single().Clip);
        s.StartLevel();
        // Either outcome ends the wait; the checks below hold for a win and a loss.
        Assert.True(s.Run.RunUntil(() => s.Game.GameState is GameState.GameOverWin or GameState.GameOverLose, 300f));
        // Coins still in flight when the level ends need this time to land, or the final count
        // would fall short.
        s.Run.StepSeconds(3f);

        var heard = s.Effects();
        // Number of deaths that pay one coin.
        int offset = GameplayConfiguration.instance.CoinConterOffset;
        int shots = 0, hits = 0, deaths = 0, coins = 0;
        for (int i = 0; i < heard.Count; i++)
        {
            var id = heard[i];
            switch (id)
            {
                case SoundId.TowerShot: shots++; break;
                case SoundId.ArrowHit: hits++; break;
                case SoundId.DeathHeavy or SoundId.DeathMedium or SoundId.DeathQuick:
                    // The killing hit is heard just before the death.
                    Assert.Equal(SoundId.ArrowHit, heard[i - 1]);
                    deaths++;
                    break;
                case SoundId.CoinLanded: coins++; break;
            }

            // At every point of the level: no hit without its shot, no death without a hit, no coin before its deaths.
            Assert.True(hits <= shots, $"hit {hits} before shot {hits}");
            // One hit can cause at most one death, so the running count of deaths may not pass
            // that of hits.
            Assert.True(deaths <= hits, $"death {deaths} before any hit that could cause it");
            Assert.True(coins * offset <= deaths, $"coin {coins} landed after only {deaths} deaths");
        }

        // Button clicks and reel spins may come earlier, as they belong to starting the level.
        Assert.Equal(SoundId.LevelStart, heard.First(id => id != SoundId.ButtonClick && id != SoundId.ReelSpin));
        // Every death is heard, and every coin paid lands within the seconds after the level.
        Assert.True(deaths > 0);
        // Whole division: with an offset of 3, seven deaths would pay two coins and the seventh
        // would pay nothing.
        Assert.Equal(deaths / offset, coins);
        var sting = s.Game.GameState == GameState.GameOverWin ? SoundId.LevelWon : SoundId.LevelLost;
        Assert.Single(heard, sting);
        // Music must also have been lowered at some point, by the gain the table gives.
        Assert.Contains(s.Rec.Events, e => e.Kind == AudioEventKind.Duck && e.Value == SoundConfiguration.instance!.DuckGain);
        Assert.Contains(SoundId.ReelSpin, heard);
        Assert.Contains(SoundId.ReelStop, heard);
    }

    [Fact]
    public void Nothing_of_the_game_sounds_while_the_pause_popup_holds_time_and_the_music_holds_with_it()
    {
        using var s = new Session();
        s.StartLevel();
        s.UntilShooting();

        GUIManager.instance!.OpenPausePanel();
        Assert.True(s.Run.RunUntil(() => Time.TimeScale == 0f, 3f));
        // The count is taken a frame after time has stopped, so sounds from the stopping frame are
        // not held against the pause.
        s.Run.Step();
        int paused = s.Rec.Events.Count;
        // The runner keeps stepping frames while game time stands still, so an effect that ignores
        // the pause would be recorded here.
        s.Run.StepSeconds(5f);
        Assert.Empty(s.Effects(paused));
        Assert.True(s.Rec.MusicPaused);

        // The list is kept, since the same popup controller resumes the game again after the
        // return from the background.
        var popup = new List<GUIPauseController>();
        Runtime.Current.FindObjectsOfType(popup);
        popup.Single().UI_OnResume();
        s.Run.Step();
        Assert.False(s.Rec.MusicPaused);
        // Searching from the pause index makes sure a new shot is heard, not one from before the
        // pause.
        s.UntilShooting(paused);

        // In the background everything holds, and the game comes back to its pause popup.
        Runtime.Current.SendApplicationPause(true);
        int background = s.Rec.Events.Count;
        s.Run.StepSeconds(3f);
        Assert.True(s.Rec.Paused);
        Assert.Empty(s.Effects(background));
        Runtime.Current.SendApplicationPause(false);
        Assert.False(s.Rec.Paused);
        // Coming back opens the pause popup by itself, seen by the time scale reaching zero
        // without a call to open it.
        Assert.True(s.Run.RunUntil(() => Time.TimeScale == 0f, 3f));
        popup.Single().UI_OnResume();
        s.UntilShooting(background);
    }

    /// <summary>
    /// Columns are the skill, how often it was already taken, whether it is endless, and the sound
    /// expected. With the limit of 10 set in the test, ten Damage picks are refused unless endless,
    /// while Health is taken even at 99.
    /// </summary>
    public static TheoryData<string, int, bool, SoundId> Picks() => new()
    {
        { "Damage", 0, false, SoundId.SkillPicked },
        { "Damage", 10, false, SoundId.SkillRefused },
        { "Damage", 10, true, SoundId.SkillPicked },
        { "Health", 99, false, SoundId.SkillPicked },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_sounds_taken_unless_the_skill_is_at_its_limit_and_a_heal_is_always_taken(string skill, int taken, bool endless, SoundId expected)
    {
        using var s = new Session();
        var so = SkillConfiguration.instance.AllSkillSO.Single(k => k.AssetPath == "Skills/" + skill);
        // The limit is set here so that the rows above do not depend on the values in the shipped
        // skill data.
        so.MaxNumberOfUpgrades = 10;
        so.InfinityUpgrades = endless;
        // UpgradeCounter returns a reference, so this assignment writes straight into the player's
        // progress.
        s.Game.Progress.UpgradeCounter(so.SkillType) = taken;
        // Drops the start-up events, so the first effect left is the one the pick made.
        s.Rec.Clear();
        SkillManager.instance.AddSkill(so);
        Assert.Equal(expected, s.Effects()[0]);
    }

    [Fact]
    public void A_world_change_cross_fades_to_the_next_world_s_loop_after_its_whoosh()
    {
        using var s = new Session();
        var game = s.Game;
        // One level short of a new world, so the win below brings the next start into world 1.
        game.Progress.Level = GameplayConfiguration.instance.NumberOfLevelsToNewWorld - 1;
        s.StartLevel();
        // Reports the win directly instead of playing the level out.
        game.OnLevelWin();
        s.Run.StepSeconds(1f);
        int before = s.Rec.Events.Count;
        s.StartLevel();

        var music = s.Music();
        // Exactly two loops in the whole session: the change neither restarts the old one nor
        // starts the new one twice.
        Assert.Equal(new[] { Session.Loop(0), Session.Loop(1) }, music.Select(e => e.Clip).ToArray());
        // For a music event, Value carries the length of the fade in seconds.
        Assert.Equal(SoundConfiguration.instance!.CrossFadeSeconds, music[1].Value);
        var change = s.Rec.Events.Skip(before).First(e => e.Kind == AudioEventKind.Effect && s.Effects(before).Contains(SoundId.WorldChange));
        Assert.True(change.Time < music[1].Time, "the whoosh comes as the camera rises, the new loop once the scenery has changed");
        Assert.Equal(1, game.Progress.currentEnviro);
    }

    [Fact]
    public void Muted_music_and_effects_play_nothing_and_the_save_s_flags_follow_the_mutes()
    {
        using var s = new Session(beforeBuild: () =>
        {
            AudioSettings.MusicOn = false;
            AudioSettings.EffectsOn = false;
        });
        s.StartLevel();
        // No shot can be heard while muted, so the wait looks for a live projectile instead.
        Assert.True(s.Run.RunUntil(() => CastleAttack.instance.IsShooting && s.Scene.CastleAttack.TowerCount > 0 && Runtime.Current.LiveObjectCount > 0 && FindProjectile(), 60f));
        s.Run.StepSeconds(2f);
        Assert.Empty(s.Effects());
        // A music event without a clip is allowed, as it plays nothing.
        Assert.DoesNotContain(s.Rec.Events, e => e.Kind == AudioEventKind.Music && e.Clip != null);
        Assert.False(s.Game.Progress.musicOn);
        Assert.False(s.Game.Progress.sfxOn);
        // Muted shots are not even counted as held back by the limits; both counters stay at zero.
        Assert.True(s.Board.Played(SoundId.TowerShot) == 0 && s.Board.Limited(SoundId.TowerShot) == 0);

        AudioSettings.MusicOn = true;
        AudioSettings.EffectsOn = true;
        // The new settings reach the output on the next frame, and the current world's loop starts
        // again.
        s.Run.Step();
        Assert.Equal(Session.Loop(0), s.Rec.Music);
        s.UntilShooting();
        Assert.True(s.Game.Progress.musicOn && s.Game.Progress.sfxOn);
    }

    private static bool FindProjectile()
    {
        var list = new List<Projectile>();
        Runtime.Current.FindObjectsOfType(list);
        return list.Count > 0;
    }

    [Fact]
    public void A_save_with_music_off_mutes_it_until_the_player_sets_it_in_the_settings()
    {
        using var s = new Session(beforeBuild: () =>
        {
            // Only the music flag is turned off, so effects must stay on; this shows that the two
            // flags are carried over separately.
            var p = new PlayerProgress { musicOn = false };
            PlayerProgressHelper.SavePlayerProgress(p);
        });
        s.Run.Step(2);
        Assert.False(AudioSettings.MusicOn);
        Assert.True(AudioSettings.EffectsOn);
        Assert.Null(s.Rec.Music);
    }

    [Fact]
    public void An_eight_tower_multishot_volley_keeps_to_the_voice_limit_and_the_gap()
    {
        using var s = new Session();
        var p = s.Game.Progress;
        (p.TowersUpgrades, p.MultishotUpgades, p.FirerateUpgades, p.RangeUpgades) = (5, 2, 5, 4);
        // Tower count, multishot and the rest are derived from the counters set above, so they
        // must be recalculated before the level starts.
        SkillManager.instance.CalculateAllCurrentParamteres();
        s.StartLevel();
        // Five tower upgrades come to eight towers, and two multishot upgrades to a multishot of
        // three: far more shots than the voices allow.
        Assert.Equal(8, CastleAttack.instance.TowerCount);
        Assert.Equal(3, SkillManager.instance.CurrentMultishot);
        s.UntilShooting();
        // The first level's enemies come a few at a time: long enough for many volleys at them.
        s.Run.StepSeconds(30f);

        var row = SoundConfiguration.instance!.Find(SoundId.TowerShot)!;
        // Picks out the tower shots by the identity of their clip.
        var shots = s.Rec.Events.Where(e => e.Kind == AudioEventKind.Effect && ReferenceEquals(e.Clip, row.Clips[0])).ToList();
        Assert.True(shots.Count > 20, $"{shots.Count} shots heard");
        // More shots suppressed than played proves that the limits really were under load;
        // otherwise the checks below could pass on sparse fire.
        Assert.True(s.Board.Limited(SoundId.TowerShot) > shots.Count, "a full ring fires far more arrows than are heard");
        for (int i = 0; i < shots.Count; i++)
        {
            // The first shot has none before it, so its gap counts as infinite and passes.
            double gap = i == 0 ? double.PositiveInfinity : shots[i].Time - shots[i - 1].Time;
            Assert.True(gap >= row.MinGap - 1e-4f, $"shot {i} {gap:0.000} s after the one before");
            // Counts the shots still playing when this one starts, itself included, hence at least
            // 1. Pitch shortens a clip: 0.5 s at pitch 1.25 lasts 0.4 s.
            int sounding = shots.Count(o => o.Time <= shots[i].Time && shots[i].Time < o.Time + row.Clips[0].Length / o.Pitch);
            Assert.InRange(sounding, 1, row.Voices);
            Assert.InRange(shots[i].Pitch, row.PitchMin, row.PitchMax);
        }

        // Successive shots differ in pitch, so a volley does not drone on one note.
        Assert.True(shots.Select(e => MathF.Round(e.Pitch, 3)).Distinct().Count() > shots.Count / 2);
    }

    /// <summary>
    /// Taps a rect through the real input path, half way up and at the given fraction of its width,
    /// which lets a test pick a point on a slider.
    /// </summary>
    private static void Press(HeadlessRunner run, RectTransform rt, float across = 0.5f)
    {
        var r = rt.WorldRect;
        // World rects count y from the bottom and the pointer from the top: on a 960 px screen a
        // centre at 405 is pointed at with 555.
        var pointer = new Vector2(r.X + r.Width * across, Screen.Height - (r.Y + r.Height * 0.5f));
        Input.SetPointer(pointer, true);
        run.Step();
        Input.SetPointer(pointer, false);
        run.Step();
    }

    /// <summary>
    /// Finds a descendant by name, inactive ones included, so it works on a closed popup. Single
    /// throws if the name is missing or used twice.
    /// </summary>
    private static RectTransform Find(SceneObject root, string name)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(r => r.SceneObject.Name == name);
    }

    [Fact]
    public void The_settings_popup_s_sound_rows_store_volumes_and_mutes_and_the_player_hears_them_at_once()
    {
        using var s = new Session();
        var gui = s.Scene.Gui;
        var popup = gui.Panels[PanelNameID.Settings].SceneObject;
        s.Rec.Clear();
        Press(s.Run, gui.SettingsButton.GetComponent<RectTransform>()!);
        // Gives the popup time to open before its rows are pressed.
        s.Run.StepSeconds(1f);

        Press(s.Run, Find(popup, "MusicDown"));
        Press(s.Run, Find(popup, "EffectsUp"));
        // Both volumes start at 0.8 and a button press moves them by a tenth.
        Assert.Equal((0.7f, 0.9f), (AudioSettings.MusicVolume, AudioSettings.EffectsVolume));
        // The slider snaps to tenths, so a press at 31% of its width stores exactly 0.3.
        Press(s.Run, Find(popup, "MusicVolume"), across: 0.31f);
        Assert.Equal(0.3f, AudioSettings.MusicVolume);
        Assert.Equal("30%", Find(Find(popup, "MusicVolume").SceneObject, "Value").GetComponent<Text>()!.Value);
        var table = SoundConfiguration.instance!;
        s.Run.Step();
        // The output gets the player's volume times the table's music level, while the effects
        // volume passes through unscaled.
        Assert.Equal(0.3f * table.MusicLevel, s.Rec.MusicVolume, 4);
        Assert.Equal(0.9f, s.Rec.EffectsVolume, 4);

        Press(s.Run, Find(popup, "Music"));
        Press(s.Run, Find(popup, "Effects"));
        s.Run.Step();
        Assert.False(AudioSettings.MusicOn || AudioSettings.EffectsOn);
        Assert.False(s.Game.Progress.musicOn || s.Game.Progress.sfxOn);
        Assert.Null(s.Rec.Music);
        Assert.Equal("Effects: off", Find(Find(popup, "Effects").SceneObject, "Label").GetComponent<Text>()!.Value);

        // Each of the six presses clicked, the one that turned effects off included (its click comes first).
        Assert.Equal(6, s.Effects().Count(id => id == SoundId.ButtonClick));

        // Stored in the preference file at once.
        using (var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Preferences.FilePath)))
        {
            var r = stored.RootElement;
            Assert.Equal(0.3f, r.GetProperty("Floats").GetProperty(AudioSettings.MusicVolumeKey).GetSingle());
            Assert.Equal(0.9f, r.GetProperty("Floats").GetProperty(AudioSettings.EffectsVolumeKey).GetSingle());
            Assert.Equal(0, r.GetProperty("Ints").GetProperty(AudioSettings.MusicOnKey).GetInt32());
            Assert.Equal(0, r.GetProperty("Ints").GetProperty(AudioSettings.EffectsOnKey).GetInt32());
        }

        // The keys M and N turn them back on.
        Input.PressKey(KeyCode.M);
        Input.PressKey(KeyCode.N);
        s.Run.Step();
        Assert.True(AudioSettings.MusicOn && AudioSettings.EffectsOn);
        Assert.Equal(Session.Loop(0), s.Rec.Music);
    }

    [Fact]
    public void The_master_volume_follows_its_slider_and_the_minus_and_plus_keys_on_any_screen_and_is_kept()
    {
        using var s = new Session();
        var gui = s.Scene.Gui;
        var popup = gui.Panels[PanelNameID.Settings].SceneObject;
        // Looked up once while the popup is still closed; the same label is read again after each
        // change.
        var shown = Find(Find(popup, "MasterVolume").SceneObject, "Value").GetComponent<Text>()!;
        Assert.Equal(1f, s.Rec.MasterVolume);
        Press(s.Run, gui.SettingsButton.GetComponent<RectTransform>()!);
        s.Run.StepSeconds(1f);
        Assert.Equal("100%", shown.Value);

        Press(s.Run, Find(popup, "MasterDown"));
        Assert.Equal(0.9f, AudioSettings.MasterVolume);
        Press(s.Run, Find(popup, "MasterVolume"), across: 0.24f);
        Assert.Equal(0.2f, AudioSettings.MasterVolume);
        Press(s.Run, Find(popup, "MasterUp"));
        s.Run.Step();
        // The slider left 0.2 and one step up makes 0.3, on the label and in the output alike.
        Assert.Equal(("30%", 0.3f), (shown.Value, s.Rec.MasterVolume));

        // The keys step it while the popup is open (it shows the change), stop at silence, and work in play too.
        void Key(KeyCode key, int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Press and release each get a frame, so repeated calls count as separate strokes
                // and not as one held key.
                Input.PressKey(key);
                s.Run.Step();
                Input.ReleaseKey(key);
                s.Run.Step();
            }
        }

        // Three strokes take 0.3 down to zero; the other two must change nothing.
        Key(KeyCode.Minus, 5);
        Assert.Equal(("0%", 0f), (shown.Value, s.Rec.MasterVolume));
        Key(KeyCode.Plus, 1);
        Press(s.Run, gui.SettingsCloseButton.GetComponent<RectTransform>()!);
        s.StartLevel();
        // From 0.1, nine strokes reach full volume and the rest must not go beyond it.
        Key(KeyCode.Plus, 20);
        Assert.Equal(1f, s.Rec.MasterVolume);
        Key(KeyCode.Minus, 2);
        Assert.Equal(0.8f, s.Rec.MasterVolume, 4);

        // The master volume sits over the other two, which it leaves as they were, and is stored with them.
        Assert.Equal((AudioSettings.DefaultVolume, AudioSettings.DefaultVolume), (AudioSettings.MusicVolume, AudioSettings.EffectsVolume));
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Preferences.FilePath));
        Assert.Equal(0.8f, stored.RootElement.GetProperty("Floats").GetProperty(AudioSettings.MasterVolumeKey).GetSingle(), 4);
    }
}
