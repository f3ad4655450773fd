namespace Keel.Client.Tests;

/// <summary>A table of cases that needs an X display; without one it is skipped.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.NoDisplay();
}
