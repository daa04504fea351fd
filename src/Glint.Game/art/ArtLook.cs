using Glint.Platform;

namespace Glint.Game.Art;

/// <summary>
/// How the pieces and what shares their colours are painted: the usual glossy look or strong outlines and fills
/// (high contrast), in the usual colours or a preset that stays apart for colour-blind players.
/// </summary>
public readonly record struct ArtLook(bool HighContrast, int ColourPreset)
{
    static ArtLook()
    {
        World.OwnsStatic("ArtLook.Current", () => Current = default);
        World.OwnsStatic("ArtLook.Previous", () => Previous = default);
    }

    /// <summary>The colour-blind preset: six colours apart in every common colour deficiency.</summary>
    public const int ColourSafe = 1;

    public static ArtLook Normal => default;

    /// <summary>The look the player chose; what the renderer paints now.</summary>
    [field: ThreadStatic] public static ArtLook Current { get; private set; }

    /// <summary>The look before the last change, shown until the new pictures are painted.</summary>
    [field: ThreadStatic] public static ArtLook Previous { get; private set; }

    public static void Choose(ArtLook look)
    {
        if (look == Current) return;
        Previous = Current;
        Current = look;
    }

    public bool IsNormal => this == default;

    /// <summary>Added to a sprite's name so each look's pictures are kept apart.</summary>
    public string Suffix => IsNormal ? "" : (HighContrast ? "~hc" : "") + (ColourPreset != 0 ? "~c" + ColourPreset : "");

    public override string ToString() => IsNormal ? "normal" : Suffix.TrimStart('~').Replace('~', '+');
}
