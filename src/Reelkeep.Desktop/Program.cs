/*
 * Picks one run mode from the command line and returns its exit code: the first matching option
 * wins, and the windowed game starts only when none applies. Bad arguments give 2, a content fault
 * 1.
 */
using Reelkeep.Desktop;

WindowsConsole.AttachToParent();

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (HostOptionsException e)
{
    Console.Error.WriteLine("Reelkeep: " + e.Message);
    Console.Error.WriteLine();
    Console.Error.Write(HostOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.Write(HostOptions.Usage);
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine("Reelkeep " + AppVersion.Text);
    return 0;
}

// Handled ahead of the content check, so a fault that check would report cannot block the rebuild.
if (options.RebuildSkillPool)
{
    return SkillPoolRebuild.Run(options.ContentDir, Console.Out, Console.Error);
}

// Broken content stops the start before the game reads or rewrites the player's save.
if (Reelkeep.Authoring.ContentCheck.Run(options.ContentDir) is { } contentFault)
{
    Console.Error.WriteLine("Reelkeep: " + contentFault);
    return 1;
}

if (options.SaveStress)
{
    return SaveStress.Run(options);
}

if (options.Headless)
{
    return HeadlessAutoplay.Run(options);
}

return new GameHost(options).Run();
