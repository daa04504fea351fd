/*
 * Registers the board's short effects and builds them from a few shared clip shapes. Burst,
 * Firework, Replace and Stripes go through Effect, which starts the clip and books the object's
 * removal. PooledBurst takes the other path: it is created hidden, shown by Play and hidden by an
 * event at the end of its clip, so one object can serve many bursts. Both kinds of burst share
 * PopClip and BurstTint and so look alike.
 */
using System.Numerics;
using Glint.Game.Engine;
using Glint.Platform;

namespace Glint.Game.Scenes;

public static partial class Templates
{
    /// <summary>
    /// Without this body the compiler would drop the calls to the partial method silently, and no
    /// effect would be registered.
    /// </summary>
    static partial void RegisterEffects(TemplateLibrary lib) => EffectTemplates.Register(lib);
}

/// <summary>The short-lived effects of the board: bursts, beams, fireworks and the replace flash.</summary>
public static class EffectTemplates
{
    /// <summary>How many piece colours have a burst.</summary>
    private const int Colours = Art.Palette.PieceColours;

    /// <summary>One tint per piece colour, matching the pieces' own hues in the chosen colour preset.</summary>
    public static Color ColorOf(int color) => color >= 0 && color < Colours ? Art.Palette.Effect(color, Art.ArtLook.Current.ColourPreset) : Color.White;

    // A burst's picture is painted in its colour already; a second full tint would darken it.
    internal static Color BurstTint(int color) => Color.Lerp(ColorOf(color), Color.White, 0.6f);

    public static void Register(TemplateLibrary lib)
    {
        // The reusable burst does not pass through Effect, so no timed removal is booked for it.
        lib.Register("Prefabs/Effects/ItemExpl", (world, parent) => PooledBurst.Create(world, parent));
        for (int c = 0; c < Colours; c++)
        {
            // A copy for the lambda: the loop variable is shared by all rounds, so capturing c
            // would give each factory its final value.
            int color = c;
            lib.Register("Prefabs/Effects/Burst" + c, (world, parent) => Burst(world, parent, color));
        }
        lib.Register("Prefabs/Effects/Firework", Firework);
        lib.Register("Prefabs/Effects/Replace", Replace);
        lib.Register("Prefabs/Effects/Stripes", Stripes);
    }

    // Every effect made here goes a second after it was made, whoever made it.
    private static GameObject Effect(World world, GameObject? parent, string name, Sprite sprite, int order, AnimationClip clip)
    {
        var go = new GameObject(name, parent, world);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Effects", SortingOrder = order });
        var anim = go.AddComponent<Animator>();
        anim.AddClip(clip);
        anim.Play(clip.Name);
        // The clips of these effects and of their children last 0.7 s at most and so finish first;
        // one longer than a second would be cut off.
        world.Destroy(go, 1f);
        return go;
    }

    // Fades in over the first tenth, swells with an ease-out and fades out smoothly by the end.
    // Calm: the same timing, a smaller swell from a smaller start, and only half as bright.
    internal static AnimationClip PopClip(string name, float duration, float from, float to)
    {
        // A swell from 0.3 to 1.2 becomes one from 0.18 to 0.66 when calm. The end is measured
        // from the normal start, 0.3 + 0.9 · 0.4, not from the reduced one.
        float calmFrom = from * 0.6f, calmTo = from + ((to - from) * 0.4f);
        return new AnimationClip(name, duration)
            .SetCurve(AnimTarget.ScaleX, Swell(duration, from, to))
            .SetCurve(AnimTarget.ScaleY, Swell(duration, from, to))
            .SetCurve(AnimTarget.Alpha, Glow(duration, 1f))
            .SetCalmCurve(AnimTarget.ScaleX, Swell(duration, calmFrom, calmTo))
            .SetCalmCurve(AnimTarget.ScaleY, Swell(duration, calmFrom, calmTo))
            .SetCalmCurve(AnimTarget.Alpha, Glow(duration, 0.5f));
    }

    /// <summary>
    /// Covers 85% of the way in the first 45% of the time: from 0.3 to 1.2 in 0.4 s, the scale is
    /// already 1.065 at 0.18 s.
    /// </summary>
    private static AnimationCurve Swell(float duration, float from, float to) =>
        AnimationCurve.SmoothCurve(new Keyframe(0, from), new Keyframe(duration * 0.45f, from + ((to - from) * 0.85f)), new Keyframe(duration, to));

    /// <summary>
    /// For 0.4 s the peak comes at 0.048 s, and 90% of it is left at 0.18 s before the fade.
    /// </summary>
    private static AnimationCurve Glow(float duration, float peak) =>
        AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(duration * 0.12f, peak), new Keyframe(duration * 0.45f, 0.9f * peak), new Keyframe(duration, 0));

    private static GameObject Burst(World world, GameObject? parent, int color)
    {
        var go = Effect(world, parent, "ItemExpl" + color, GameSprites.Burst(color), 1, PopClip("burst", 0.4f, 0.3f, 1.2f));
        // The tint lies 60% of the way to white, so a channel of 0.5 ends at 0.8.
        go.GetComponent<SpriteRenderer>()!.Color = BurstTint(color);
        return go;
    }

    /// <summary>
    /// Three layers by sorting order: the glow at 1, the main picture at 2 and the sparks at 3. The
    /// glow and sparks are children with animators of their own, as their timing differs.
    /// </summary>
    private static GameObject Firework(World world, GameObject? parent)
    {
        var go = Effect(world, parent, "Firework", GameSprites.Firework, 2, PopClip("firework", 0.7f, 0.4f, 2.2f));
        var glow = new GameObject("Glow", go, world);
        glow.AddComponent(new SpriteRenderer { Sprite = GameSprites.Glow, SortingLayer = "Effects", SortingOrder = 1 });
        glow.AddComponent<Animator>().AddClip(PopClip("glow", 0.5f, 0.8f, 1.6f));
        glow.GetComponent<Animator>()!.Play("glow");
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees. Spark 1 starts at about (0.45, 0.78) and flies on by (0.4,
            // 0.69) in the same direction, going from 0.9 to 1.7 from the centre. The curves
            // depend on the angle, so each spark needs its own clip.
            float a = i * MathF.PI / 3f;
            var spark = new GameObject("Sparkle" + i, go, world) { LocalPosition = new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0) };
            spark.AddComponent(new SpriteRenderer { Sprite = GameSprites.Sparkle, SortingLayer = "Effects", SortingOrder = 3 });
            var sa = spark.AddComponent<Animator>();
            sa.AddClip(new AnimationClip("fly", 0.6f)
                .SetCurve(AnimTarget.OffsetX, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.6f, MathF.Cos(a) * 0.8f)))
                .SetCurve(AnimTarget.OffsetY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.6f, MathF.Sin(a) * 0.8f)))
                .SetCurve(AnimTarget.Alpha, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.08f, 1), new Keyframe(0.3f, 0.9f), new Keyframe(0.6f, 0)))
                // Calm: no sparks fly at all.
                .SetCalmCurve(AnimTarget.Alpha, AnimationCurve.Constant(0)));
            sa.Play("fly");
        }
        return go;
    }

    private static GameObject Replace(World world, GameObject? parent) =>
        Effect(world, parent, "Replace", GameSprites.ReplaceFlash, 2, PopClip("replace", 0.35f, 0.6f, 1.3f));

    private static GameObject Stripes(World world, GameObject? parent)
    {
        // Shoots out from the piece in a tenth of a second, then thins and fades.
        var clip = new AnimationClip("beam", 0.5f)
            .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 0.05f), new Keyframe(0.12f, 1f), new Keyframe(0.5f, 1.1f)))
            .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 0.6f), new Keyframe(0.1f, 1.3f), new Keyframe(0.5f, 0.15f)))
            .SetCurve(AnimTarget.Alpha, AnimationCurve.SmoothCurve(new Keyframe(0, 0.6f), new Keyframe(0.08f, 1), new Keyframe(0.25f, 0.85f), new Keyframe(0.5f, 0)));
        var go = Effect(world, parent, "Stripes", GameSprites.Beam, 2, clip);
        // Stretched along x to follow the beam, and drawn below it. Its clip changes the alpha
        // alone, so this shape stays as set.
        var glow = new GameObject("Glow", go, world) { LocalScale = new Vector3(5f, 0.6f, 1f) };
        glow.AddComponent(new SpriteRenderer { Sprite = GameSprites.Glow, SortingLayer = "Effects", SortingOrder = 1, Color = Color.White.WithAlpha(0.6f) });
        var glowAnim = glow.AddComponent<Animator>();
        glowAnim.AddClip(new AnimationClip("glow", 0.45f)
            .SetCurve(AnimTarget.Alpha, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.08f, 1), new Keyframe(0.45f, 0))));
        glowAnim.Play("glow");
        return go;
    }
}

/// <summary>A burst kept for reuse: shown at a place in a colour, hidden again when its animation ends.</summary>
public sealed class PooledBurst : Behaviour, IPooledBurst
{
    /// <summary>
    /// Both are filled by Create right after the component is added; the other members rely on
    /// them, so a PooledBurst has to be made there.
    /// </summary>
    private SpriteRenderer _renderer = null!;
    private Animator _anim = null!;

    internal static GameObject Create(World world, GameObject? parent)
    {
        var go = new GameObject("ItemExpl", parent, world);
        var r = go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Burst(0), SortingLayer = "Effects", SortingOrder = 1, Enabled = false });
        var anim = go.AddComponent<Animator>();
        // The event fires at the clip's end and looks the component up then, because it is not yet
        // attached when the clip is built.
        anim.AddClip(EffectTemplates.PopClip("burst", 0.4f, 0.3f, 1.2f).AddEvent(0.4f, o => o.GetComponent<PooledBurst>()?.Hide(), "hide"));
        var b = go.AddComponent<PooledBurst>();
        b._renderer = r;
        b._anim = anim;
        return go;
    }

    /// <summary>
    /// The renderer's switch is the whole state of the burst: Play turns it on and Hide turns it
    /// off, while the object itself stays active.
    /// </summary>
    public bool Showing => _renderer.Enabled;

    /// <summary>
    /// A colour of -1 uses picture 0 with a white tint: the index is raised to 0, while ColorOf
    /// answers white for a negative colour.
    /// </summary>
    public void Play(Vector3 pos, int color)
    {
        GameObject.Position = pos;
        _renderer.Sprite = GameSprites.Burst(Math.Max(0, color));
        _renderer.Color = EffectTemplates.BurstTint(color);
        _renderer.Enabled = true;
        _anim.Play("burst");
    }

    public void Hide() => _renderer.Enabled = false;
}
