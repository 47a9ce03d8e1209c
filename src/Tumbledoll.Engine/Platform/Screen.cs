namespace Tumbledoll.Engine.Platform;

/// <summary>
/// The reference drawing surface. Headless runs keep it; a window reports its own size to the
/// game as input (<see cref="InputKind.ScreenSize"/>), so a run's layouts follow its input.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;
}
