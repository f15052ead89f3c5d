using System.Reflection;
using System.Text;
using Reelkeep.Engine;
using Xunit.Sdk;

namespace Reelkeep.Tests;

/// <summary>
/// Fails every test that logged an error line it did not declare with <see cref="Log.ExpectError"/>. The
/// runtime logs and swallows what a hook, a routine or a tween throws, so without this a test passes while
/// the code under it crashes. Applied once per test assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => Log.ResetErrorWatch();

    public override void After(MethodInfo methodUnderTest)
    {
        int count = Log.UnexpectedErrorCount;
        if (count == 0)
        {
            return;
        }

        var text = new StringBuilder();
        text.Append(count).Append(" unexpected error line(s) were logged during the test:");
        foreach (var line in Log.UnexpectedErrors)
        {
            text.Append('\n').Append("[error] ").Append(line);
        }

        Log.ResetErrorWatch();
        throw new XunitException(text.ToString());
    }
}
