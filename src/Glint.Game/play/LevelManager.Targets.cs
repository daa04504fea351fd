using System.Collections;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Goal panels, flying goal icons, score and stars, the clock and the win/lose judge live here.
    public void InitTargets() { }
    public void CheckCollectedTarget(GameObject _item) { }
    public IEnumerator StartAnimateIngredient(GameObject item, int i) { yield break; }
    public void CheckWinLose() { }
    public void PopupScore(int value, Vector3 pos, int color) { }
    public void UpdateBar() { }
    public void CheckStars() { }
    public IEnumerator TimeTick() { yield break; }
    public void CheckIngredient() { }
    public List<Item> GetIngredients(int i) => new();
}
