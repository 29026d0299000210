namespace DisasterDash.Desktop.Tests;

/// <summary>A test that needs an X server: skipped, with the reason, on a machine without Xvfb.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.XvfbPath is null)
            Skip = "no X server can be started here: install xvfb (apt-get install xvfb) to run the window test";
    }
}
