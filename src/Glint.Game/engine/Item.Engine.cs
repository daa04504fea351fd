using System.Collections;
using System.Numerics;

namespace Glint.Game;

public sealed partial class Item
{
    // Per-frame kind mirror and drag, the swap, destruction, special pieces and falling live in engine/.
    public void DestroyItem(bool showScore = false, string anim_name = "", bool explEffect = false) { }
    public void DestroyHorizontal() { }
    public void DestroyVertical() { }
    public void DestroyPackage() { }
    public void DestroyColor(int p) { }
    public void CheckChocoBomb(Item item1, Item item2) { }
    public void CheckPackageAndStripped(Item item1, Item item2) { }
    public void CheckPackageAndPackage(Item item1, Item item2) { }
    public void SetStrippedExtra(Vector3 dir) { }
    public void ChangeType() { }
    public void PlayDestroyAnimation(string anim_name) { }
    public void SetAnimationDestroyingFinished() => animationFinished = true;
    public IEnumerator SmoothDestroyCor() { yield break; }
    public void StartFalling() { }
    public IEnumerator FallingCor(Square _square, bool animate) { yield break; }
    public bool GetNearEmptySquares() => false;
    public void SwitchDirection(Vector3 delta) { }
    public IEnumerator Switching() { yield break; }
    public void ResetDrag() { }
    public Vector3 GetMousePosition() => Vector3.Zero;
}
