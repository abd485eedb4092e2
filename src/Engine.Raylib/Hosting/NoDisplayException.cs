namespace Engine;

/// <summary>A window was asked for where there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string reason) : base(reason) { }
}
