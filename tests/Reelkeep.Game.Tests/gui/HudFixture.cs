using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Gui;

/// <summary>
/// The authored interface with a skill pool of letters: each distinct letter is one skill asset, so "AAB"
/// is a pool in which skill A occurs twice. The HUD is shown and its first frame has run.
/// </summary>
internal sealed class HudFixture
{
    public readonly Dictionary<char, SkillSO> Skills = new();
    public readonly GuiScreens Gui;
    public readonly HeadlessRunner Run;

    private static readonly SkillType[] Types =
    {
        SkillType.Range, SkillType.Firerate, SkillType.Damage, SkillType.Towers,
        SkillType.Multishot, SkillType.FrontArrow, SkillType.Health, SkillType.MaxHealth,
    };

    public HudFixture(HeadlessRunner run, string pool = "ABCDEFGHIJ", float loadingTime = 1f)
    {
        Run = run;
        PanelFixture.Config();
        GameplayConfiguration.instance = new GameplayConfiguration { CastleDamageDelay = 1f };
        foreach (char c in pool.Distinct().Concat("ABCDEFGH").Distinct())
        {
            Skills[c] = new SkillSO { Name = c.ToString(), LoadingTime = loadingTime, SkillType = Types[(c - 'A') % Types.Length] };
        }

        SkillConfiguration.instance = new SkillConfiguration
        {
            RandomListWithProbability = pool.Select(c => Skills[c]).ToList(),
            RangeSkillSO = Skills['A'],
            FirerateSkillSO = Skills['B'],
            DamageSkillSO = Skills['C'],
            TowerSkillSO = Skills['D'],
            MultishotSkillSO = Skills['E'],
            FrontArrowSkillSO = Skills['F'],
            HealthSkillSO = Skills['G'],
            MaxHealthSkillSO = Skills['H'],
        };
        Gui = GuiBuilder.Build();
        run.Step();
        Gui.Manager.OpenGameplayPanel();
        // Picks count only in play.
        Gui.Manager.OnGameStatePreChange(GameState.Gameplay, GameState.PreGameplay);
        run.StepSeconds(1f);
    }

    public GUIGameplayController Hud => Gui.Hud;

    public string Letters(IEnumerable<SkillSO> skills) => string.Concat(skills.Select(s => s.Name));

    public string Columns => Letters(Gui.Columns.Select(c => c.currentSkill!));

    public void SetDrawList(string letters)
    {
        Hud.DrawList.Clear();
        Hud.DrawList.AddRange(letters.Select(c => Skills[c]));
    }

    /// <summary>Spins and runs until the offered skills are on the column buttons (0.3 s of real time).</summary>
    public void SpinAndDraw()
    {
        Hud.RandomizeSkills();
        Run.StepSeconds(0.3f + 1f / 60f);
    }
}
