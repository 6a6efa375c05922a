using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// What the machine is doing, on the gameplay HUD: the task button lit with "WORKING" or dim with
/// "STOPPED", a short caption and a flash of the button when the horn sounds or the hitch moves (so they
/// show without sound), and the speed in km/h with a reverse sign while the machine rolls backwards.
/// </summary>
public class MachineStatusHud : Behaviour
{
    /// <summary>How long a caption and a button flash stay up, seconds of real time.</summary>
    public const float FlashSeconds = 1.2f;

    /// <summary>Backwards speed past which the reverse sign shows, m/s (a slow creep is not reversing).</summary>
    public const float ReverseShowSpeed = 0.3f;

    public Image? taskImage;
    public Text? taskState;
    public Color workingColor = new(0.42f, 0.8f, 0.22f);
    public Color stoppedColor = new(0.24f, 0.3f, 0.22f);

    public Text? caption;
    public GameObject? captionBox;

    public Image? hornImage;
    public Image? liftImage;
    /// <summary>A flashing button's colour: deep amber, so its white label still reads.</summary>
    public Color flashColor = new(0.86f, 0.52f, 0.08f);

    public Text? speedText;
    public GameObject? reverseSign;

    private Color _hornColor;
    private Color _liftColor;
    private float _captionLeft;
    private float _hornLeft;
    private float _liftLeft;
    private int _shownKmh = int.MinValue;
    private bool _shownWork;
    private bool _firstWork = true;

    /// <summary>Speed now in km/h, rounded; negative while rolling backwards.</summary>
    public int Kmh { get; private set; }

    /// <summary>The reverse sign is up.</summary>
    public bool ShowsReverse => reverseSign is not null && reverseSign.activeSelf;

    /// <summary>The caption shown now; empty when none.</summary>
    public string Caption => captionBox is not null && captionBox.activeSelf && caption is not null ? caption.text : "";

    protected override void Start()
    {
        if (hornImage is not null)
            _hornColor = hornImage.color;
        if (liftImage is not null)
            _liftColor = liftImage.color;
    }

    /// <summary>The horn was pressed.</summary>
    public void Horn() => Flash("HORN!", ref _hornLeft);

    /// <summary>The hitch moved (true: up); a machine without one says so.</summary>
    public void Lift(bool? up) => Flash(up switch { true => "HITCH UP", false => "HITCH DOWN", null => "NO HITCH" }, ref _liftLeft);

    /// <summary>Any other short message by the buttons.</summary>
    public void Say(string text)
    {
        var none = 0f;
        Flash(text, ref none);
    }

    private void Flash(string text, ref float button)
    {
        button = FlashSeconds;
        _captionLeft = FlashSeconds;
        if (caption is not null)
            caption.text = text;
        captionBox?.SetActive(true);
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        var gm = GameManager.instance;

        var working = gm is not null && gm.IsWorkOn;
        if (working != _shownWork || _firstWork)
        {
            _firstWork = false;
            _shownWork = working;
            if (taskState is not null)
                taskState.text = working ? "WORKING" : "STOPPED";
            if (taskImage is not null)
                taskImage.color = working ? workingColor : stoppedColor;
        }

        var vehicle = gm?.ActivePlayer;
        var speed = vehicle is not null && !(vehicle is EngineObject { IsAlive: false }) ? vehicle.speed : 0f;
        if (!float.IsFinite(speed))
            speed = 0f;
        Kmh = (int)MathF.Round(speed * 3.6f);
        var kmh = Math.Abs(Kmh);
        if (kmh != _shownKmh && speedText is not null)
        {
            _shownKmh = kmh;
            speedText.text = KmhText(kmh);
        }
        var back = speed < -ReverseShowSpeed;
        if (reverseSign is not null && reverseSign.activeSelf != back)
            reverseSign.SetActive(back);

        Tick(ref _hornLeft, hornImage, _hornColor, dt);
        Tick(ref _liftLeft, liftImage, _liftColor, dt);
        if (_captionLeft > 0f)
        {
            _captionLeft -= dt;
            if (_captionLeft <= 0f)
                captionBox?.SetActive(false);
        }
    }

    // The texts of the speeds a machine reaches, made once, so driving allocates nothing per frame.
    private static readonly string[] KmhTexts = Enumerable.Range(0, 200).Select(v => v.ToString(CultureInfo.InvariantCulture) + " km/h").ToArray();

    private static string KmhText(int kmh) => kmh < KmhTexts.Length ? KmhTexts[kmh] : kmh.ToString(CultureInfo.InvariantCulture) + " km/h";

    private void Tick(ref float left, Image? image, Color rest, float dt)
    {
        if (image is null)
            return;
        if (left > 0f)
        {
            left -= dt;
            // Blink four times a second while the flash lasts.
            var on = left > 0f && ((int)(left * 8f) & 1) == 0;
            image.color = on ? flashColor : rest;
        }
    }
}
