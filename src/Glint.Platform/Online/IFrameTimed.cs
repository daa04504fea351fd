namespace Glint.Platform.Online;

/// <summary>
/// A client that waits (a retry, a give-up) in the game's frame time rather than the wall clock, so a headless
/// run waits exactly as long as its frames say. The game hands it each frame's length.
/// </summary>
public interface IFrameTimed
{
    void Advance(double seconds);
}
