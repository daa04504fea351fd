using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Map;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The level map: a world node "LevelsMap" holding the painted worlds, the parallax scenery, the path of
/// stepping stones, one marker per level file and the player's pin; over it "MapCanvas" with a top and a
/// bottom bar that stay put while the map scrolls. The markers are laid out once, when the map is first shown.
/// </summary>
public static class MapScreen
{
    /// <summary>The most level files the map looks for.</summary>
    public const int MaxLevels = 999;

    public static GameObject Build(World world, GameObject mainCamera)
    {
        var map = new GameObject("LevelsMap", null, world);
        // Hidden until the map state shows it, so building the scene touches no progress.
        map.SetActive(false);
        // The map camera is the main camera; its scrolling switch is used while the map is hidden too.
        var mapCamera = mainCamera.AddComponent(new MapCamera { Camera = mainCamera.GetComponent<Camera>()! });
        mapCamera.Enabled = false;

        var canvas = Canvas(world, "MapCanvas", 5);
        canvas.SetActive(false);
        var view = map.AddComponent(new MapView { Canvas = canvas, MainCamera = mainCamera });
        var levels = map.AddComponent(new LevelsMap { MapCamera = mapCamera, TranslationType = TranslationType.Walk });
        view.Map = levels;
        MapKeysView.Build(map, map.AddComponent(new MapKeys { Map = levels }));
        MapBar.Build(canvas);
        MapBars.Build(canvas);
        WheelButton.Decorate(canvas.Find("BottomBar/Wheel")!);
        return map;
    }
}

/// <summary>Where things stand on the map: the height of each level, the winding of the path, the worlds.</summary>
public static class MapLayout
{
    public const float Step = 1.6f;
    public const int LevelsPerWorld = 30;
    public const float WorldHeight = Step * LevelsPerWorld;
    /// <summary>Levels per chunk; a chunk is as tall as a ground tile, so both are shown and hidden together.</summary>
    public const int LevelsPerChunk = 10;
    public const float ChunkHeight = Step * LevelsPerChunk;
    public const float HalfWidth = 4.5f;
    public const float Bottom = -2.4f;
    /// <summary>Room above the last level for the top bar and a glimpse of what lies beyond.</summary>
    public const float TopMargin = 4.8f;

    public static float Y(int level) => (level - 0.5f) * Step;

    public static float X(int level)
    {
        // A slow swing with a second, slower wave on it, so no two stretches of the path look alike.
        float a = (level - 1) * 0.78f;
        return 2.05f * MathF.Sin(a) * (0.82f + (0.18f * MathF.Cos(level * 0.23f)));
    }

    public static Vector2 At(int level) => new(X(level), Y(level));

    public static int World(float y) => Math.Max(0, (int)MathF.Floor(y / WorldHeight));

    public static int Style(int world) => world % Palette.Map.Styles;

    public static float Top(int levels) => Y(levels) + TopMargin;

    public static int Chunk(float y) => (int)MathF.Floor(y / ChunkHeight);

    public static int ChunkCount(int levels) => Math.Max(1, Chunk(Top(levels)) + 1);
}
