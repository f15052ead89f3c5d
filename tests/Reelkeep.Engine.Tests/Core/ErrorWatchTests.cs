/*
 * Drives FailOnUnexpectedErrorsAttribute by hand, in three rounds of Before, some logging and
 * After. After must throw when an error line was logged that Log.ExpectError did not declare, and
 * must pass when it was declared. Before starts each round anew: the failure of the first does not
 * carry over into the second.
 */
using System.Reflection;
using Reelkeep.Tests;
using Xunit.Sdk;

namespace Reelkeep.Engine.Tests.Core;

public class ErrorWatchTests
{
    /// <summary>
    /// Before and After take the test method they surround, so the test passes itself.
    /// </summary>
    private static readonly MethodInfo Self = typeof(ErrorWatchTests).GetMethod(nameof(An_undeclared_error_fails_the_test_a_declared_one_does_not))!;

    [Fact]
    public void An_undeclared_error_fails_the_test_a_declared_one_does_not()
    {
        var watch = new FailOnUnexpectedErrorsAttribute();

        // A routine's exception, swallowed and logged by the runtime, while captures are off.
        watch.Before(Self);
        using (var run = new HeadlessRunner())
        {
            Log.StopCapture();
            var host = new SceneObject("Host").AddComponent<Reelkeep.Engine.Tests.Scene.Probe>();
            host.StartCoroutine(Throwing());
            run.Step(2);
        }

        var failure = Assert.Throws<XunitException>(() => watch.After(Self));
        Assert.Contains("1 unexpected error line(s)", failure.Message);
        Assert.Contains("[error] System.InvalidOperationException: routine broke", failure.Message);

        // Declared: the same line passes; another still fails.
        watch.Before(Self);
        Log.ExpectError("routine broke");
        Log.Error("System.InvalidOperationException: routine broke");
        watch.After(Self);

        watch.Before(Self);
        Log.ExpectError("routine broke");
        Log.Error("something else");
        Assert.Throws<XunitException>(() => watch.After(Self));
    }

    private static System.Collections.IEnumerator Throwing()
    {
        // Yielding first puts the exception in a later frame, where the runtime is running the
        // routine, and not inside the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}
