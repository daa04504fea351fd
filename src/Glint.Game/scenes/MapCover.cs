using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>What lies over the map: any window or notice of "CanvasGlobal" (the sign-in panel, the advert cover and the
/// message boxes among them) and a house advert on screen.</summary>
public static class MapCover
{
    public static Func<bool> Of(GameObject canvasGlobal, HouseAdverts adverts) => () =>
    {
        if (adverts.Playing != null) return true;
        var windows = canvasGlobal.Children;
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].ActiveSelf) return true;
        return false;
    };
}
