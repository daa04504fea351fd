using System.Collections;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Item
{
    // Longest wait for an arrival before a change of kind goes ahead anyway (a piece without its arrival animation).
    private const int MaxAppearSteps = 50;

    /// <summary>Turns the piece into its <see cref="nextType"/> once it is on show.</summary>
    public void ChangeType()
    {
        if (!this.IsAlive() || !IsActiveAndEnabled) return;
        StartCoroutine(ChangeTypeCor());
    }

    private IEnumerator ChangeTypeCor()
    {
        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.PACKAGE:
                anim?.SetTrigger("appear");
                board.ReportSpecialMade(this, nextType);
                break;
            case ItemsTypes.BOMB:
                anim?.SetTrigger("appear");
                board.ReportSpecialMade(this, nextType);
                COLOR = 555;
                break;
        }
        // While this waits for the arrival the mirror must not start a change every frame.
        KindChangePending = true;
        for (int steps = 0; !appeared && steps < MaxAppearSteps; steps++) yield return WaitForFixedUpdate.Instance;
        KindChangePending = false;
        var kind = nextType;
        if (kind == ItemsTypes.NONE) yield break;
        // A kind without a picture in this colour keeps the picture it has.
        var pic = PictureFor(COLOR, kind);
        if (pic != null) Show(pic);
        currentType = debugType = kind;
        nextType = ItemsTypes.NONE;
    }

    public void PlayDestroyAnimation(string anim_name) => anim?.SetTrigger(anim_name);

    public void SetAnimationDestroyingFinished() => animationFinished = true;
}
