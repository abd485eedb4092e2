using Xunit;

namespace TestSupport;

/// <summary>A table of cases that needs a real window: skipped, with the reason, where no display is to be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = WindowFactAttribute.NoDisplayReason;
    }
}
