using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The process-wide runner of shared timed tasks: delayed actions in game time and the advert-then-panel
/// sequence in real time. Created on first use; survives scene loads.
/// </summary>
public class CoroutineHandler : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public CoroutineHandler? s_instnace;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static CoroutineHandler? s_instnace
    {
        get => Statics.s_instnace;
        set => Statics.s_instnace = value;
    }

    /// <summary>The single runner, found in the loaded scenes or created on demand.</summary>
    public static CoroutineHandler instnace
    {
        get
        {
            if (!Alive(s_instnace))
                s_instnace = FindObjectOfType<CoroutineHandler>();
            if (!Alive(s_instnace))
                s_instnace = new GameObject("CoroutineHandler").AddComponent<CoroutineHandler>();
            return s_instnace!;
        }
    }

    protected override void Awake()
    {
        if (Alive(s_instnace) && s_instnace != this)
        {
            Destroy(gameObject);
            return;
        }
        s_instnace = this;
        DontDestroyOnLoad(gameObject);
    }

    public static Coroutine InvokeCoroutine(IEnumerator routine) => instnace.StartCoroutine(routine);

    public static void EndCoroutine(Coroutine? handle)
    {
        if (handle is not null)
            instnace.StopCoroutine(handle);
    }

    public static void StopAllCorotines() => instnace.StopAllCoroutines();

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time (stands still while paused).</summary>
    public static Coroutine DoDelay(float delay, Action action) => InvokeCoroutine(Delay(delay, action));

    /// <summary>
    /// Runs <paramref name="Ads"/> after 1 s of real time and <paramref name="afterAds"/> <paramref name="delay"/>
    /// seconds of real time after that, so the sequence also completes while the game is paused. When the
    /// advertising service shows no adverts (the desktop edition), both run on the next frame, in the same
    /// order: the waits only give an advert time to appear, and the player is not held for one that never does.
    /// </summary>
    public static Coroutine LoadAdsAysnc(float delay, Action? Ads, Action? afterAds) =>
        InvokeCoroutine(AdsThenPanel(delay, Ads, afterAds));

    private static IEnumerator Delay(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private static IEnumerator AdsThenPanel(float delay, Action? ads, Action? afterAds)
    {
        if (!AdvertisingService.Current.ShowsAdverts)
        {
            yield return null;
            ads?.Invoke();
            afterAds?.Invoke();
            yield break;
        }
        yield return new WaitForSecondsRealtime(1f);
        ads?.Invoke();
        yield return new WaitForSecondsRealtime(delay);
        afterAds?.Invoke();
    }
}
