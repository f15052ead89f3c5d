namespace Reelkeep.Bench;

/// <summary>
/// One benchmark, run as <c>dotnet run -c Release --project bench/Reelkeep.Bench -- NAME</c>. Add a class
/// implementing this under Scenarios/ and it is found by name. A scenario prints its figures and ends with
/// one line "NAME: ..." holding them (see <see cref="BenchReport"/>).
/// </summary>
public interface IScenario
{
    /// <summary>The command-line name, lower case with dashes ("frame-overhead").</summary>
    string Name { get; }

    /// <summary>One line saying what is measured.</summary>
    string Description { get; }

    /// <summary>Runs the benchmark; returns false when a figure is over its budget.</summary>
    bool Run(string[] args);
}
