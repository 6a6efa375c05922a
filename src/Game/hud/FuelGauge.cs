using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The fuel gauge on the gameplay HUD: a bar with the tank's fill in per cent for the machine being driven,
/// green while there is plenty, amber and blinking "FUEL LOW" below the low mark, "EMPTY" when dry, and
/// "REFUELLING" while a pump fills it.
/// </summary>
public class FuelGauge : Behaviour
{
    public const string Title = "FUEL";
    public const string LowTitle = "FUEL LOW";
    public const string EmptyTitle = "EMPTY";
    public const string RefuellingTitle = "REFUELLING";

    public Image? fill;
    public Text? percentText;
    public Text? caption;

    public Color plentyColor = new(0.42f, 0.78f, 0.22f);
    public Color lowColor = new(0.95f, 0.6f, 0.1f);
    public Color emptyColor = new(0.85f, 0.18f, 0.12f);
    public Color refuellingColor = new(0.3f, 0.65f, 0.95f);
    public Color titleColor = new(0.98f, 0.84f, 0.38f);

    private FuelSystem? _tank;
    private GameObject? _tankOwner;
    private int _shownPercent = -1;
    private string? _shownCaption;

    /// <summary>The tank's fill in whole per cent (half to even), 0 when there is no tank.</summary>
    public int Percent { get; private set; }

    /// <summary>What the gauge's caption says now.</summary>
    public string Reading => caption?.text ?? "";

    protected override void Update()
    {
        var tank = Tank();
        var share = tank?.Share ?? 0f;
        Percent = (int)MathF.Round(share * 100f, MidpointRounding.ToEven);
        if (Percent != _shownPercent && percentText is not null)
        {
            _shownPercent = Percent;
            percentText.text = PercentTexts[Math.Clamp(Percent, 0, 100)];
        }
        if (fill is not null)
            fill.fillAmount = share;

        string title;
        Color colour;
        if (tank is null)
        {
            (title, colour) = (Title, plentyColor);
        }
        else if (tank.IsRefuelling)
        {
            (title, colour) = (RefuellingTitle, refuellingColor);
        }
        else if (tank.IsFuelEnded)
        {
            (title, colour) = (EmptyTitle, emptyColor);
        }
        else if (tank.IsLow)
        {
            // Blinks twice a second in real time, so it catches the eye even while paused.
            var on = ((int)(Time.realtimeSinceStartup * 4f) & 1) == 0;
            (title, colour) = (on ? LowTitle : Title, lowColor);
        }
        else
        {
            (title, colour) = (Title, plentyColor);
        }
        if (fill is not null)
            fill.color = colour;
        if (caption is not null && !ReferenceEquals(title, _shownCaption))
        {
            _shownCaption = title;
            caption.text = title;
            caption.color = title == Title ? titleColor : colour;
        }
    }

    /// <summary>The tank of the machine being driven, looked up again only when the machine changes.</summary>
    private FuelSystem? Tank()
    {
        var vehicle = GameManager.instance?.ActivePlayer;
        var owner = vehicle is null || vehicle is EngineObject { IsAlive: false } ? null : vehicle.game_Object;
        if (owner != _tankOwner)
        {
            _tankOwner = owner;
            _tank = owner?.GetComponent<FuelSystem>();
        }
        return _tank is { IsAlive: true } ? _tank : null;
    }

    // "0 %" … "100 %", made once, so the gauge allocates nothing per frame.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %").ToArray();
}
