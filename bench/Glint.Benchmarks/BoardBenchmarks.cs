using BenchmarkDotNet.Attributes;
using Glint.Desktop.Tools.Bench;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Benchmarks;

/// <summary>
/// The board's hot paths on the shipped 9 x 9 level 15, settled: the board-wide run search, the hint search and
/// one still frame. The board does not change between calls, so every call does the same work.
/// </summary>
[MemoryDiagnoser]
public class StillBoardBenchmarks
{
    private HeadlessHost _host = null!;
    private LevelManager _lm = null!;
    private AI _ai = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessBench.NewGame(1);
        HeadlessBench.Play(_host, HeadlessBench.StillLevel);
        HeadlessBench.Settle(_host);
        _host.RunFrames(600);
        _lm = LevelManager.THIS;
        _ai = AI.THIS!;
    }

    [Benchmark]
    public int RunSearch()
    {
        _lm.countedSquares.Clear();
        return _lm.GetMatches().Count;
    }

    [Benchmark]
    public bool HintSearch() => _ai.FindMove(_lm.Board);

    [Benchmark]
    public void StillFrame() => _host.RunFrame();
}

/// <summary>
/// The game in motion: the greedy bot plays the shipped levels in turn. <see cref="BusyFrame"/> is one frame of that
/// play (moves, cascades, effects and windows as they come); <see cref="MoveAndCascade"/> one move and every cascade
/// step it sets off, until the board is still again.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private const int FramesPerCall = 60;
    private HeadlessHost _host = null!;
    private LevelManager _lm = null!;
    private int _level = 1;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessBench.NewGame(1);
        new GameObject("BenchBot", null, _host.World).AddComponent<GreedyBot>();
        _lm = LevelManager.THIS;
        HeadlessBench.Play(_host, _level);
    }

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void BusyFrame()
    {
        for (int i = 0; i < FramesPerCall; i++)
        {
            _host.RunFrame();
            NextLevelIfOver();
        }
    }

    [Benchmark]
    public int MoveAndCascade()
    {
        int frames = 0;
        // Until the bot's move has begun, then until the board has come to rest.
        while (!Busy() && frames < 600) { _host.RunFrame(); frames++; NextLevelIfOver(); }
        while (Busy() && frames < 6000) { _host.RunFrame(); frames++; }
        NextLevelIfOver();
        return frames;
    }

    private bool Busy() => _lm.DragBlocked || !_lm.IsAllItemsFallDown();

    private void NextLevelIfOver()
    {
        if (_lm.gameStatus is GameState.Playing or GameState.PreWinAnimations or GameState.PrepareGame) return;
        _level = _lm.LevelExists(_level + 1) ? _level + 1 : 1;
        HeadlessBench.Play(_host, _level);
    }
}
