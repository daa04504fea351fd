using System.Collections;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// Work that readies the game behind the loading cover, one step a frame. Its progress stops at 0.9 until
/// activation is allowed, as a background scene load does; then it reads 1.
/// </summary>
public sealed class SceneLoad
{
    private readonly IReadOnlyList<Action> _steps;
    private int _done;

    public SceneLoad(IReadOnlyList<Action> steps) => _steps = steps;

    public bool allowSceneActivation { get; set; }
    public bool isDone => _done >= _steps.Count && allowSceneActivation;
    public float progress => _done < _steps.Count ? 0.9f * _done / Math.Max(1, _steps.Count) : allowSceneActivation ? 1f : 0.9f;

    /// <summary>Runs the next step, if any is left.</summary>
    public void Advance()
    {
        if (_done < _steps.Count) _steps[_done++]();
    }
}

/// <summary>The loading screen: a percentage and a filling bar while the game readies itself.</summary>
public sealed class LoadingProgress : Behaviour
{
    static LoadingProgress() => World.OwnsStatic("LoadingProgress.Instance", () => Instance = null);

    [ThreadStatic] public static LoadingProgress? Instance;

    public UiText? loadingStatus;
    public UiImage? loadingMask;
    public GameObject? loadingImage;
    public GameObject? eventSys;
    /// <summary>Skip the second of grace before the cover lifts.</summary>
    public bool doLoadNextFrame;
    public SceneLoad? myLoad;
    /// <summary>The steps of the load; the scene hands them over.</summary>
    public Func<IReadOnlyList<Action>>? steps;

    /// <summary>"Loading N%": the progress in percent, rounded to the nearest whole number, halves to even.</summary>
    public static string Label(float progress) => Strings.Format("loading.percent", Percent(progress));

    private static int Percent(float progress) => (int)Math.Round(progress * 100.0, MidpointRounding.ToEven);

    private int _shownPercent = -1;

    private void ShowPercent(int percent)
    {
        if (loadingStatus == null || percent == _shownPercent) return;
        _shownPercent = percent;
        loadingStatus.Say("loading.percent", percent);
    }

    protected override void Start()
    {
        Instance = this;
        World.Services.KeepScreenAwake = true;
        if (loadingMask != null) loadingMask.FillAmount = 0;
        loadingImage?.SetActive(true);
        StartCoroutine(NextScence());
    }

    private IEnumerator NextScence()
    {
        ShowPercent(0);
        myLoad = new SceneLoad(steps?.Invoke() ?? Array.Empty<Action>()) { allowSceneActivation = false };
        while (!myLoad.isDone && myLoad.progress < 0.89f) yield return null;
        if (!doLoadNextFrame) yield return new WaitForSeconds(1f);
        ShowPercent(100);
        if (loadingMask != null) loadingMask.FillAmount = 1;
        myLoad.allowSceneActivation = true;
    }

    protected override void Update()
    {
        var load = myLoad;
        if (load == null) return;
        load.Advance();
        float percent = load.progress * 100f;
        ShowPercent(Percent(load.progress));
        if (percent >= 100)
        {
            load.allowSceneActivation = true;
            myLoad = null;
            GameObject.SetActive(false);
        }
        else if (percent >= 50 && eventSys != null) eventSys.SetActive(false);
        if (loadingMask != null) loadingMask.FillAmount = load.progress;
    }
}
