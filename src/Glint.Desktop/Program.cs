using Glint.Desktop.Hosting;
using Glint.Desktop.Rendering;
using Glint.Platform;

namespace Glint.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything starts a thread that mallocs: the window's rasteriser, the painters, the tools' workers.
        NativeHeap.Configure();
        Glint.Desktop.Tools.ReplayVerb.Window = ReplayInWindow;
        var code = Glint.Desktop.Tools.Verbs.Run(args);
        if (code != null) return code.Value;

        if (args.Length > 0 && args[0] == "edit") return Edit(args);
        var options = new DesktopOptions { Painter = Paint, ChainPainter = PaintChain, Prepaint = Prepaintable() };
        bool screenshot = args.Length > 0 && args[0] == "screenshot";
        var error = options.Parse(args, screenshot ? 1 : 0);
        if (error == null && screenshot)
        {
            if (options.Level == null || options.ShotFile == null) error = "usage: glint screenshot --level N --out FILE [--after S] [--data DIR] [--seed S]";
            options.ShotAfter ??= 3f;
            // A picture should not change the player's saved progress unless a data folder is named.
            options.InMemoryStore = true;
        }
        if (error == null && options.ShotFile != null && options.ShotAfter == null) error = "--shot needs --shot-after S";
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var times = new FrameTimes("game");
        var host = new DesktopHost(options) { Interlude = h => { times.Tick(); if (StudioFromMenu(h)) times.Skip(); } };
        using var report = new Reporter(times);
        return host.Run(world =>
        {
            if (options.Level is { } level) world.Services.Store.SetInt("OpenLevel", level);
            Glint.Game.Scenes.GlintGame.Start(world);
            if (options.Demo) new GameObject("DemoBot", null, world).AddComponent<Glint.Game.Scenes.DemoBot>();
            if (options.Advert != null) new GameObject("AdvertPreview", null, world).AddComponent(new Glint.Game.Scenes.AdvertPreview { Rewarded = options.Advert == "rewarded" });
        });
    }

    // The main menu's "Level studio": the player's own levels live in the data folder, apart from the shipped ones.
    private sealed class Reporter(FrameTimes times) : IDisposable
    {
        public void Dispose() => times.Report();
    }

    private static bool StudioFromMenu(DesktopHost host)
    {
        if (Glint.Game.Studio.StudioDoor.Of(host.World)?.TakeRequest() != true) return false;
        var data = host.World.Services.DataFolder ?? Path.Combine(Path.GetTempPath(), "glint-studio");
        var folder = Path.Combine(data, "levels");
        using (var session = new Glint.Desktop.Tools.Studio.StudioSession(Glint.Game.Studio.LevelDocument.New(9, 9), null, folder, 0))
            new StudioWindow(host, session, fromMenu: true).Loop();
        // Back where the player left: the main menu.
        var lm = Glint.Game.Play.LevelManager.THIS;
        if (lm.gameStatus == Glint.Game.Board.GameState.MainMenu) return true;
        foreach (var w in lm.CanvasGlobal.Children) w.SetActive(false);
        lm.gameStatus = Glint.Game.Board.GameState.MainMenu;
        return true;
    }

    // The level studio: the game's window with the studio in front; playing hands the frames to the game.
    private static int Edit(string[] args)
    {
        int first = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? 2 : 1;
        var options = new DesktopOptions { Painter = Paint, ChainPainter = PaintChain, Prepaint = Prepaintable() };
        var error = options.Parse(args, first);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: glint edit [N | FILE] [options of the window]");
            return 2;
        }
        var folder = Path.Combine(TextResources.FindContentRoot() ?? "content", "levels");
        Glint.Desktop.Tools.Studio.StudioSession session;
        try { session = Glint.Desktop.Tools.Studio.StudioSession.Open(first == 2 ? args[1] : null, folder, options.Seed ?? 1); }
        catch (Glint.Desktop.Tools.Studio.StudioException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        // The studio takes its own picture; the game's frames run on only while a level is played.
        string? shot = options.ShotFile;
        float after = options.ShotAfter ?? 0;
        options.ShotFile = null;
        options.ShotAfter = null;
        using (session)
        {
            var host = new DesktopHost(options);
            return host.Run(world =>
            {
                if (!world.Services.Store.HasKey("tutorialon")) world.Services.Store.SetInt("tutorialon", 1);
                Glint.Game.Scenes.GlintGame.Start(world);
            }, h => new StudioWindow(h, session) { ShotFile = shot, ShotAfter = after }.Loop());
        }
    }

    private static Glint.Game.Scenes.ReplayRun? ReplayInWindow(Glint.Game.Play.Replay replay, string levelText)
    {
        var host = new DesktopHost(new DesktopOptions { Painter = Paint, InMemoryStore = true, Seed = replay.Seed, QuietNative = true });
        Glint.Game.Scenes.ReplayRun? run = null;
        host.Run(world =>
        {
            Glint.Game.Scenes.GlintGame.Start(world);
            run = new Glint.Game.Scenes.ReplayRun(world, replay, levelText);
            host.Feed = run;
        });
        return run;
    }
    // The largest pictures (the backgrounds) are painted when first shown: one is wanted per level, and
    // painting the others early would only cost memory. Everything else is painted ahead.
    private const int PrepaintMaxPixels = 1024 * 128;

    // The first background is on screen from the first frame on (the loading cover, the menus), so it is painted first.
    internal static IEnumerable<Sprite> Prepaintable() =>
        Glint.Game.Scenes.GameSprites.All.Where(s => s.Art is Glint.Game.Art.SpriteArt a && a.PixelSize.Width * a.PixelSize.Height <= PrepaintMaxPixels)
            .Prepend(Glint.Game.Scenes.GameSprites.Background(0));

    // Every picture is painted by the game's own painter from the sprite's description.
    internal static (int w, int h, byte[] rgba)? Paint(Sprite sprite)
    {
        if (sprite.Art is Glint.Game.Online.PictureArt picture) return PictureDecoder.Decode(picture.Png);
        if (sprite.Art is not Glint.Game.Art.SpriteArt art) return null;
        var img = Glint.Game.Art.ArtPainter.Paint(art);
        return (img.Width, img.Height, img.Rgba);
    }

    // The workers paint the game's pictures straight into the native buffer they are uploaded from: the straight
    // pixels on the managed heap were most of what the start-up allocated (a young generation's worth, waiting
    // there for the collection after the start-up, which was the peak).
    internal static (int w, int h, Memory<byte> chain)? PaintChain(Sprite sprite)
    {
        if (sprite.Art is not Glint.Game.Art.SpriteArt art)
            return MipChain.NativeChainOf(Paint(sprite));
        var (w, h) = art.PixelSize;
        var chain = NativePixels.Allocate(MipChain.Bytes(w, h, 4));
        try
        {
            Glint.Game.Art.ArtPainter.PaintInto(art, chain.Span);
            MipChain.PremultiplyInPlace(chain.Span, w, h);
        }
        catch
        {
            NativePixels.Release(chain);
            throw;
        }
        return (w, h, chain);
    }
}
