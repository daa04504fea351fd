/*
 * Holds the game's sound effects and music, and plays each kind through an AudioSource on its own
 * behaviour's object. Both players start the same way: Awake asks AudioBank.Claim for the shared
 * Instance, and only the winner goes on to fetch its source. Playing anything therefore has to
 * wait until Awake has succeeded.
 */
using Glint.Game.Art;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The bank of sound effects, each played once over whatever else plays.</summary>
public sealed class SoundBase : Behaviour
{
    /// <summary>
    /// Runs once, before the class is first used, and hands World the action that clears Instance.
    /// Instance is per thread, so the action clears it only for the thread it runs on.
    /// </summary>
    static SoundBase() => World.OwnsStatic("SoundBase.Instance", () => Instance = null);

    [ThreadStatic] public static SoundBase? Instance;

    /// <summary>
    /// Stays null until Awake wins the claim; a rejected copy never gets one.
    /// </summary>
    public AudioSource source = null!;
    /// <summary>
    /// The clip fields are filled when the object is constructed, before Awake, so even a copy that
    /// is then rejected has made these calls.
    /// </summary>
    public AudioClip click = Sounds.Click();
    public AudioClip[] swish = { Sounds.Swish(0), Sounds.Swish(1) };
    public AudioClip[] drop = { Sounds.Drop(0), Sounds.Drop(1), Sounds.Drop(2) };
    public AudioClip alert = Sounds.Alert();
    public AudioClip timeOut = Sounds.TimeOut();
    public AudioClip[] star = { Sounds.Star(0), Sounds.Star(1), Sounds.Star(2) };
    public AudioClip[] gameOver = { Sounds.GameOver(0), Sounds.GameOver(1) };
    public AudioClip cash = Sounds.Cash();
    public AudioClip[] destroy = { Sounds.Destroy(0), Sounds.Destroy(1), Sounds.Destroy(2), Sounds.Destroy(3) };
    public AudioClip explosion = Sounds.Explosion();
    public AudioClip strippedExplosion = Sounds.StrippedExplosion();
    public AudioClip block_destroy = Sounds.BlockDestroy();
    public AudioClip destroyPackage = Sounds.DestroyPackage();
    public AudioClip colorBombExpl = Sounds.ColorBombExpl();
    public AudioClip appearStipedColorBomb = Sounds.AppearStriped();
    public AudioClip appearPackage = Sounds.AppearPackage();
    public AudioClip boostBomb = Sounds.BoostBomb();
    public AudioClip boostColorReplace = Sounds.BoostColorReplace();
    public AudioClip getStarIngr = Sounds.GetStar();
    public AudioClip[] complete = { Sounds.Complete(0), Sounds.Complete(1) };
    public AudioClip wrongMatch = Sounds.WrongMatch();
    public AudioClip noMatch = Sounds.NoMatch();
    /// <summary>The day's free ticket has arrived.</summary>
    public AudioClip ticket = Sounds.Ticket();
    public AudioClip nice = Sounds.Praise("nice", 0);
    public AudioClip cool = Sounds.Praise("cool", 1);
    public AudioClip excellent = Sounds.Praise("excellent", 2);
    public AudioClip fantastic = Sounds.Praise("fantastic", 3);
    public AudioClip marvellous = Sounds.Praise("marvellous", 4);
    public AudioClip incredible = Sounds.Praise("incredible", 5);

    protected override void Awake()
    {
        if (!AudioBank.Claim(ref Instance, this)) return;
        source = AudioBank.SourceOf(this);
    }

    public void PlayOneShot(AudioClip? clip) => source.PlayOneShot(clip);

    /// <summary>One clip of a table, chosen at random.</summary>
    public void PlayRandom(AudioClip[] table)
    {
        // An empty table plays nothing and takes no random number; otherwise each call advances
        // the World's shared random service.
        if (table.Length > 0) source.PlayOneShot(table[World.Services.Random.Range(0, table.Length)]);
    }
}

/// <summary>The music player: clip 0 loops on the map and in menus, clip 1 during a level.</summary>
public sealed class MusicBase : Behaviour
{
    static MusicBase() => World.OwnsStatic("MusicBase.Instance", () => Instance = null);

    [ThreadStatic] public static MusicBase? Instance;

    public AudioClip[] music = { Sounds.Music(0), Sounds.Music(1) };
    public AudioSource source = null!;

    protected override void Awake()
    {
        if (!AudioBank.Claim(ref Instance, this)) return;
        source = AudioBank.SourceOf(this);
    }

    /// <summary>Stops, loops, takes the clip and plays.</summary>
    public void PlayLoop(int clip)
    {
        source.Stop();
        source.Loop = true;
        // The index is used only after Stop, so one outside the table (0 and 1 by default) throws
        // with the music already silent.
        source.Clip = music[clip];
        source.Play();
    }
}

/// <summary>The sound bank and the music player are kept once: a second copy removes itself.</summary>
internal static class AudioBank
{
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        // Only a living instance other than the caller blocks the claim. An empty slot, a
        // destroyed holder or a repeated claim by the holder itself all succeed.
        if (instance != null && instance.IsAlive() && instance != self)
        {
            // Removes the whole game object, with whatever other components it carries. The caller
            // must return at once on false.
            self.World.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>
    /// Reuses a source already on the object, so settings made there are kept, and adds one only
    /// when none is found.
    /// </summary>
    public static AudioSource SourceOf(Behaviour b) => b.GetComponent<AudioSource>() ?? b.GameObject.AddComponent<AudioSource>();
}
