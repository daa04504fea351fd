namespace Glint.Platform;

/// <summary>Gives a host each frame's length and input instead of the clock and the devices (a replay).</summary>
public interface IFrameFeed
{
    /// <summary>True once the feed has nothing more to give.</summary>
    bool Done { get; }

    /// <summary>The length of the next frame in seconds.</summary>
    float NextDelta { get; }

    /// <summary>Fills the input of the next frame, before it runs.</summary>
    void Fill(InputState input);

    /// <summary>Called once the frame has run.</summary>
    void AfterFrame();
}
