namespace Glint.Desktop;

/// <summary>Placeholder entry point until the desktop renderer lands.</summary>
public static class Program
{
    public static int Main() => 0;
}
