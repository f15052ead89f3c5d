namespace Reelkeep.Desktop;

/// <summary>A command line the host cannot run with; the message says what is wrong in the user's terms.</summary>
public sealed class HostOptionsException : Exception
{
    public HostOptionsException(string message)
        : base(message)
    {
    }
}
