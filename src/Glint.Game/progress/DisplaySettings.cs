using Glint.Game.Art;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// The player's display and accessibility choices, kept in the record beside "Sound" and "Music" and applied the
/// moment they change: reduced motion, high-contrast pieces, the colour preset, and full screen.
/// </summary>
public static class DisplaySettings
{
    public const string ReducedMotion = "ReducedMotion";
    public const string HighContrast = "HighContrast";
    /// <summary>0 the usual colours, 1 the colour-safe preset.</summary>
    public const string ColorBlind = "ColorBlind";
    public const string FullScreen = "FullScreen";

    /// <summary>The record's keys, in the order the settings window shows them.</summary>
    public static readonly string[] Keys = [ReducedMotion, HighContrast, ColorBlind, FullScreen];

    /// <summary>The stored value of a setting: 0 or 1, the preset's number for the colours.</summary>
    public static int Get(KeyValueStore store, string key)
    {
        int v = store.GetInt(key);
        int max = key == ColorBlind ? Palette.ColourPresets - 1 : 1;
        return Math.Clamp(v, 0, max);
    }

    public static bool IsOn(KeyValueStore store, string key) => Get(store, key) != 0;

    /// <summary>Stores a setting and applies it at once.</summary>
    public static void Set(World world, string key, int value)
    {
        var store = world.Services.Store;
        store.SetInt(key, value);
        store.Save();
        Apply(world, key);
    }

    /// <summary>Turns a switch over; the colours step to the next preset, after the last back to the usual ones.</summary>
    public static void Toggle(World world, string key)
    {
        var store = world.Services.Store;
        int next = key == ColorBlind ? (Get(store, key) + 1) % Palette.ColourPresets : (IsOn(store, key) ? 0 : 1);
        Set(world, key, next);
    }

    /// <summary>Every setting from the record, as the game starts.</summary>
    public static void ApplyAll(World world)
    {
        ApplyLook(world);
        world.ReducedMotion = IsOn(world.Services.Store, ReducedMotion);
        world.Services.Display.Set(IsOn(world.Services.Store, FullScreen));
    }

    private static void Apply(World world, string key)
    {
        var store = world.Services.Store;
        switch (key)
        {
            case ReducedMotion: world.ReducedMotion = IsOn(store, key); break;
            case HighContrast or ColorBlind: ApplyLook(world); break;
            case FullScreen: world.Services.Display.Set(IsOn(store, key)); break;
        }
    }

    // The pictures follow through their sprites; the colours the board tints with are filled again in place.
    private static void ApplyLook(World world)
    {
        var store = world.Services.Store;
        var look = new ArtLook(IsOn(store, HighContrast), Get(store, ColorBlind));
        ArtLook.Choose(look);
        var lm = LevelManager.THIS;
        if (!lm.IsAlive()) return;
        Palette.FillPerPiece(lm.scoresColors, Palette.Score, look.ColourPreset);
        Palette.FillPerPiece(lm.scoresColorsOutline, Palette.ScoreOutline, look.ColourPreset);
        Palette.FillPerPiece(lm.effectColors, Palette.Effect, look.ColourPreset);
    }
}
