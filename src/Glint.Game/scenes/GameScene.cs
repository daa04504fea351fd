using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Map;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Builds the "game" scene in code: camera and managers, the board screen, the map, the canvases and their windows.</summary>
public static class GameScene
{
    public static void Build(World world)
    {
        // The player's language first: every window takes its texts from it as it is built.
        Strings.Load(world);
        Templates.Register(world);

        var sound = new GameObject("SoundBase", null, world);
        sound.AddComponent<SoundBase>();
        var music = new GameObject("Music", null, world);
        music.AddComponent<MusicBase>();

        var canvasGlobal = Windows.BuildCanvasGlobal(world);
        Windows.FillBoostProducts(canvasGlobal);
        var canvas = LevelCanvas.Build(world);
        LevelBanners.Build(canvas);

        var camera = new GameObject("Main Camera", null, world) { LocalPosition = new Vector3(0, 0, -10) };
        var cam = camera.AddComponent(new Camera { OrthographicSize = 6.1f, Background = Theme.Night });
        world.MainCamera = cam;

        var level = new GameObject("Level", null, world);
        var gameField = new GameObject("GameField", level, world);
        gameField.AddComponent<Animator>();
        gameField.AddComponent<GameFieldAnim>();
        gameField.AddComponent<BoardClip>();

        var map = MapScreen.Build(world, camera);

        // The adverts come before the record, which listens to their rewards as it is enabled.
        var houseAdverts = HouseAdverts.Build(world);
        world.Services.Online.Advertising.Stage = houseAdverts;
        camera.GetComponent<MapCamera>()!.Covered = MapCover.Of(canvasGlobal, houseAdverts);
        var adverts = new GameObject("AdsManager", null, world);
        var ads = new AdsManager();
        AdvertValues.Apply(ads, world.Services.Online.Settings.Adverts);
        adverts.AddComponent(ads);

        var init = new GameObject("InitScript", null, world);
        init.AddComponent<InitScript>();
        init.AddComponent<DailyMissionScript>();
        // After the record, so the first-launch values are there when analytics starts.
        Analytics.Build(world);

        Social.Build(world, canvasGlobal, map, world.Find("MapCanvas")!);

        var ai = new GameObject("AI", null, world);
        ai.AddComponent<AI>();

        // The level manager lives on the main camera: the board and the map switch its size.
        var lm = new LevelManager();
        ai.GetComponent<AI>()!.board = lm.Board;
        LevelManagerValues.Apply(lm);
        lm.GameField = gameField;
        lm.Level = level;
        lm.LevelsMap = map;
        lm.blankLoading = canvasGlobal.Find("BlankLoading");
        LevelCanvas.Link(lm, canvas);
        camera.AddComponent(lm);
        // Steps the idle motion of every piece; on the camera, which is never put away, like the level manager.
        camera.AddComponent<IdleMotion>();

        BoardCursorView.Build(level, lm);
        world.Ui.FocusRingColor = Theme.Focus;

        var replays = new GameObject("Replays", null, world);
        replays.AddComponent<AttemptRecorder>().Attach(lm, world);

        level.SetActive(false);
        map.SetActive(false);
    }
}
