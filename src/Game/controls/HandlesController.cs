using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A pedal slider and a steering slider that spring back when let go, read out as driving values. The
/// pedal's range is expected to top out at 4 with negative values for reverse: pushed past 3.5 and let
/// go it stays at full (cruise), anywhere else it returns to 0.
/// </summary>
public class HandlesController : Behaviour
{
    /// <summary>Pedal value above which a released pedal locks at <see cref="PedalTop"/>.</summary>
    public const float CruiseLatch = 3.5f;

    public const float PedalTop = 4f;

    /// <summary>Spring-back speed of both sliders, slider units per second.</summary>
    public const float SpringBack = 2f;

    /// <summary>Width of one control group in the row behind <see cref="backGroud"/>, and the row's margin (canvas units).</summary>
    public const float GroupWidth = 114f;
    public const float RowMargin = 10f;

    /// <summary>The pedal slider.</summary>
    public Slider? RaceSlider;

    /// <summary>The steering slider (-1..1 or wider).</summary>
    public Slider? SteerSlider;

    // Released flags: springing back is active. Both start cleared, so nothing springs before a first release.
    private bool isRace;
    private bool isSteer;

    /// <summary>Forward pedal 0..1, reverse -1..0.</summary>
    public float Vertical;

    /// <summary>Steering -1..1.</summary>
    public float Horizontal;

    /// <summary>1 while the pedal rests at exactly 0, else 0.</summary>
    public float Brake;

    /// <summary>The panel behind a row of optional control groups; its width follows how many are shown.</summary>
    public RectTransform? backGroud;

    /// <summary>The optional control groups of that row.</summary>
    public GameObject[] contents = Array.Empty<GameObject>();

    private float width = 50f;

    public void OnRacePointerDown() => isRace = false;

    public void OnRacePointerUp() => isRace = true;

    public void OnSteerPointerDown() => isSteer = false;

    public void OnSteerPointerUp() => isSteer = true;

    protected override void FixedUpdate()
    {
        var dt = Time.deltaTime;
        if (Alive(RaceSlider))
        {
            if (isRace)
            {
                var pedal = RaceSlider!.value;
                if (pedal < CruiseLatch)
                    RaceSlider.value = Mathf.MoveTowards(pedal, 0f, SpringBack * dt);
                else if (pedal > CruiseLatch)
                    RaceSlider.value = PedalTop;
            }
            var p = RaceSlider!.value;
            if (p > 0f)
            {
                Vertical = Mathf.Clamp(p * 0.25f, 0f, 1f);
                Brake = 0f;
            }
            else if (p < 0f)
            {
                Vertical = Mathf.Clamp(p, -1f, 0f);
                Brake = 0f;
            }
            else
            {
                Vertical = 0f;
                Brake = 1f;
            }
        }
        if (Alive(SteerSlider))
        {
            if (isSteer)
                SteerSlider!.value = Mathf.MoveTowards(SteerSlider.value, 0f, SpringBack * dt);
            var s = SteerSlider!.value;
            Horizontal = s != 0f ? Mathf.Clamp(s, -1f, 1f) : 0f;
        }
    }

    protected override void Update()
    {
        var shown = 0;
        foreach (var group in contents)
        {
            if (Alive(group) && group.activeSelf)
                shown++;
        }
        width = RowMargin + GroupWidth * shown;
        if (Alive(backGroud))
            backGroud!.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
    }
}
