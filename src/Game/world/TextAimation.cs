using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A text strip that scrolls left by its own width at 100 UI units per second, then jumps back to half its
/// width right of its anchor and scrolls on (a news ticker).
/// </summary>
public sealed class TextAimation : Behaviour
{
    /// <summary>Scrolling speed, UI units per second.</summary>
    public const float ScrollSpeed = 100f;

    private RectTransform? rect;
    private float width;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null)
            width = -rect.rect.width;
    }

    protected override void Update()
    {
        if (rect is null)
            return;
        var p = rect.anchoredPosition;
        var x = Mathf.MoveTowards(p.X, width, ScrollSpeed * Time.deltaTime);
        if (x == width)
            x = -0.5f * width;
        rect.anchoredPosition = new Vector2(x, p.Y);
    }
}
