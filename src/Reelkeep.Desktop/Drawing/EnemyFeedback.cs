using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Game;
using Rect = Reelkeep.Engine.UI.Rect;

namespace Reelkeep.Desktop;

/// <summary>
/// What players of the genre expect to see on a hit, told by the enemies' hit event without touching the
/// game's rules: a short white flash on the enemy, a small number floating up from it with the damage of the
/// frame (switchable in the settings), and a thin health bar over every damaged enemy. An enemy's full health
/// is what it had before its first hit. Only enemies that were hit are followed; everything lives in fixed
/// pools and reused lists, so a busy battle allocates nothing.
/// </summary>
internal sealed class EnemyFeedback : IColorOverride, IUiOverlay
{
    public const float FlashSeconds = 0.12f;
    public const float NumberSeconds = 0.8f;
    public const float NumberRise = 1.4f;
    public const int MaxNumbers = 96;

    private static readonly Color TrackColor = new(0.08f, 0.09f, 0.12f, 0.8f);
    private static readonly Color NumberColor = Color.FromHex("#FFFDE7");

    private readonly Dictionary<EnemyUnit, Track> tracks = new();
    private readonly List<EnemyUnit> gone = new();
    private readonly Dictionary<MeshRenderer, float> flashing = new();
    private readonly List<MeshRenderer> parts = new();
    private readonly FloatingNumber[] numbers = new FloatingNumber[MaxNumbers];
    private readonly string?[] numberTexts = new string?[1000];
    private readonly Stack<Track> freeTracks = new();
    private int frame;

    /// <summary>Follows the hits of the current run (the reset point forgets the listeners of the last one).</summary>
    public EnemyFeedback() => EnemyUnit.Hit += OnHit;

    private void OnHit(EnemyUnit enemy, int damage)
    {
        if (!tracks.TryGetValue(enemy, out var track) || track.Incarnation != enemy.SceneObject.Incarnation)
        {
            // Enemies come from a pool: one spawned again is a new enemy with a new track.
            if (track != null)
            {
                tracks.Remove(enemy);
                freeTracks.Push(track);
            }

            track = NewTrack(enemy, enemy.hp + damage);
            tracks.Add(enemy, track);
        }

        track.LastHp = enemy.hp;
        track.Pending += damage;
    }

    /// <summary>Shows the hits since the last call, and ages flashes and numbers by <paramref name="dt"/> game seconds.</summary>
    public void Update(float dt)
    {
        frame++;
        flashing.Clear();
        bool showNumbers = GuiSettings.DamageNumbers;
        foreach (var (enemy, track) in tracks)
        {
            if (enemy.IsNullOrDestroyed() || !enemy.SceneObject.ActiveInHierarchy || track.Incarnation != enemy.SceneObject.Incarnation)
            {
                continue;
            }

            track.SeenFrame = frame;
            if (track.Pending > 0)
            {
                track.Flash = FlashSeconds;
                if (showNumbers)
                {
                    Spawn(enemy, track.Pending);
                }

                track.Pending = 0;
            }

            if (track.Flash > 0f)
            {
                float strength = track.Flash / FlashSeconds;
                track.Flash -= dt;
                parts.Clear();
                enemy.SceneObject.GetComponentsInChildren(parts);
                foreach (var r in parts)
                {
                    flashing[r] = strength;
                }
            }
        }

        // Forget enemies no longer in the scene.
        gone.Clear();
        foreach (var (enemy, track) in tracks)
        {
            if (track.SeenFrame != frame)
            {
                gone.Add(enemy);
            }
        }

        foreach (var enemy in gone)
        {
            if (tracks.Remove(enemy, out var track))
            {
                freeTracks.Push(track);
            }
        }

        for (int i = 0; i < numbers.Length; i++)
        {
            if (numbers[i].Age < NumberSeconds)
            {
                numbers[i].Age += dt;
            }
        }
    }

    public Color Apply(MeshRenderer renderer, Color color)
    {
        if (flashing.Count == 0 || !flashing.TryGetValue(renderer, out float strength))
        {
            return color;
        }

        // Past white: the lit shader darkens the flash on shaded sides, so it still reads as a flash there.
        return Color.Lerp(color, new Color(1.6f, 1.6f, 1.6f, color.A), 0.75f * strength);
    }

    public void Draw(UiRenderer ui)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        float unit = Screen.Height / 960f;
        foreach (var (enemy, track) in tracks)
        {
            if (enemy.IsDead || track.LastHp >= track.MaxHp || track.MaxHp <= 0 || enemy.IsNullOrDestroyed())
            {
                continue;
            }

            var top = enemy.Transform.Position + new Vector3(0f, enemy.unitHeight + 0.35f, 0f);
            var p = camera.WorldToScreenPoint(top);
            if (p.Z <= 0f)
            {
                continue;
            }

            float share = Math.Clamp(track.LastHp / (float)track.MaxHp, 0f, 1f);
            float w = 34f * unit;
            float h = 5f * unit;
            var bar = new Rect(p.X - w * 0.5f, p.Y, w, h);
            ui.FillRect(bar, TrackColor);
            float pad = MathF.Max(1f, unit);
            ui.FillRect(new Rect(bar.X + pad, bar.Y + pad, (w - 2f * pad) * share, h - 2f * pad), HealthColor(share));
        }

        for (int i = 0; i < numbers.Length; i++)
        {
            ref var n = ref numbers[i];
            if (n.Age >= NumberSeconds || n.Text == null)
            {
                continue;
            }

            float k = n.Age / NumberSeconds;
            var p = camera.WorldToScreenPoint(n.Origin + new Vector3(0f, NumberRise * (1f - (1f - k) * (1f - k)), 0f));
            if (p.Z <= 0f)
            {
                continue;
            }

            // Pops in a little large, settles, and fades over the last third of its life.
            float size = 28f * unit * (k < 0.15f ? 1.3f - k / 0.15f * 0.3f : 1f);
            float alpha = k < 0.66f ? 1f : 1f - (k - 0.66f) / 0.34f;
            float width = ui.Font.MeasureWidth(n.Text, size);
            ui.DrawString(n.Text, new Vector2(p.X - width * 0.5f, p.Y + size), size, NumberColor.WithAlpha(alpha), outline: true);
        }
    }

    /// <summary>Red when nearly dead, through amber, to green at full health.</summary>
    public static Color HealthColor(float share) => share > 0.5f
        ? Color.Lerp(Color.FromHex("#FFB300"), Color.FromHex("#7CDB3A"), (share - 0.5f) * 2f)
        : Color.Lerp(Color.FromHex("#E53935"), Color.FromHex("#FFB300"), share * 2f);

    /// <summary>Live floating numbers (for tests and the benchmark).</summary>
    public int LiveNumbers
    {
        get
        {
            int n = 0;
            foreach (var f in numbers)
            {
                if (f.Text != null && f.Age < NumberSeconds)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private void Spawn(EnemyUnit enemy, int damage)
    {
        // The oldest slot gives way when all are in use.
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < numbers.Length; i++)
        {
            if (numbers[i].Text == null || numbers[i].Age >= NumberSeconds)
            {
                slot = i;
                break;
            }

            if (numbers[i].Age > oldest)
            {
                oldest = numbers[i].Age;
                slot = i;
            }
        }

        // A small sideways offset keeps numbers of quick hits apart.
        float side = (frame % 5 - 2) * 0.12f;
        numbers[slot] = new FloatingNumber
        {
            Origin = enemy.Transform.Position + new Vector3(side, enemy.unitHeight + 0.5f, 0f),
            Age = 0f,
            Text = TextOf(damage),
        };
    }

    private string TextOf(int damage)
    {
        if (damage < 0 || damage >= numberTexts.Length)
        {
            return damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return numberTexts[damage] ??= damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A track for an enemy just hit, reused from one that went, so a wave of enemies allocates nothing.</summary>
    private Track NewTrack(EnemyUnit enemy, int fullHp)
    {
        var track = freeTracks.Count > 0 ? freeTracks.Pop() : new Track();
        track.MaxHp = fullHp;
        track.LastHp = enemy.hp;
        track.Pending = 0;
        track.Flash = 0f;
        track.SeenFrame = 0;
        track.Incarnation = enemy.SceneObject.Incarnation;
        return track;
    }

    /// <summary>Tracks kept for reuse (for tests).</summary>
    internal int FreeTracks => freeTracks.Count;

    private sealed class Track
    {
        public int Incarnation;
        public int MaxHp;
        public int LastHp;
        public float Flash;
        public int SeenFrame;

        /// <summary>Damage taken since the last update, shown as one number.</summary>
        public int Pending;
    }

    private struct FloatingNumber
    {
        public Vector3 Origin;
        public float Age;
        public string? Text;
    }
}
