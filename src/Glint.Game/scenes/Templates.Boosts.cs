/*
 * Registers the two boost effects, both built by BoostEffect as a sprite, a BoostAnimation and one
 * clip. The clip drives the boost: its events call ShowEffect halfway and the given finish action
 * at the end.
 */
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>The effects of the tap boosts: each plays its clip, flashes at the peak and acts at the end.</summary>
public static partial class Templates
{
    public static void RegisterBoosts(TemplateLibrary lib)
    {
        lib.Register("Prefabs/Effects/bomb", (world, parent) => BoostEffect(world, parent, "bomb", GameSprites.Burst(0), b => b.OnFinishedBomb()));
        lib.Register("Prefabs/Effects/random_color_item", (world, parent) =>
            BoostEffect(world, parent, "random_color_item", GameSprites.ReplaceFlash, b => b.OnFinishedRandom(), 3f));
    }

    private static GameObject BoostEffect(World world, GameObject? parent, string name, Sprite sprite, Action<BoostAnimation> finish, float size = 1f)
    {
        var go = new GameObject(name, parent, world);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Effects", SortingOrder = 4 });
        var ba = go.AddComponent<BoostAnimation>();
        var anim = go.AddComponent<Animator>();
        // Built anew for each effect, because its events capture this object's BoostAnimation; a
        // shared clip would call the wrong one.
        var clip = new AnimationClip(name, 0.7f);
        // The size multiplies each key: at 3 the flash grows from 0.6 to 3.6 and ends at 1.8.
        clip.SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 0.2f * size), new Keyframe(0.35f, 1.2f * size), new Keyframe(0.7f, 0.6f * size)));
        clip.SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 0.2f * size), new Keyframe(0.35f, 1.2f * size), new Keyframe(0.7f, 0.6f * size)));
        clip.SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 0.4f), new Keyframe(0.2f, 1f), new Keyframe(0.7f, 0.2f)));
        clip.SetCurve(AnimTarget.Rotation, AnimationCurve.Linear(new Keyframe(0, 0), new Keyframe(0.7f, 180)));
        clip.CalmToRest(AnimTarget.Rotation);
        clip.AddEvent(0.35f, _ => ba.ShowEffect(), "ShowEffect");
        // The name chooses just the event's label; what happens is decided by the finish action
        // passed in.
        clip.AddEvent(0.7f, _ => finish(ba), name == "bomb" ? "OnFinishedBomb" : "OnFinishedRandom");
        anim.AddClip(clip);
        anim.Play(name);
        return go;
    }
}
