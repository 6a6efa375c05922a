using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.UI;

/// <summary>A headless engine with a window of a chosen size and helpers to drive the pointer over UI.</summary>
internal sealed class UiHost : IDisposable
{
    public UiHost(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Host.ScreenSize = new Vector2(width, height);
    }

    public HeadlessHost Host { get; }

    public EventSystem Events => EventSystem.For(Host.Runtime);

    public static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    public void Press(Vector2 p)
    {
        Host.PointerDown(p);
        Host.Step();
    }

    public void Move(Vector2 p)
    {
        Host.MovePointer(p);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Host.PointerUp(p);
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        Move(p);
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Move(from);
        Press(from);
        for (var i = 1; i <= steps; i++)
            Move(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    /// <summary>What the UI would draw now.</summary>
    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Events.BuildDrawList(Host.ScreenSize, list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Logs every pointer event it receives as "name:event" into a shared list.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = new();

    private void Log(string e) => Events.Add($"{name}:{e}");

    public void OnPointerDown(PointerEventData eventData) => Log("down");

    public void OnPointerUp(PointerEventData eventData) => Log("up");

    public void OnPointerClick(PointerEventData eventData) => Log("click");

    public void OnBeginDrag(PointerEventData eventData) => Log("beginDrag");

    public void OnDrag(PointerEventData eventData) => Log("drag");

    public void OnEndDrag(PointerEventData eventData) => Log("endDrag");

    public void OnPointerEnter(PointerEventData eventData) => Log("enter");

    public void OnPointerExit(PointerEventData eventData) => Log("exit");
}

/// <summary>Swaps the text metrics for a fixed-width face for the duration of a test.</summary>
internal sealed class FixedMeasurer : ITextMeasurer, IDisposable
{
    private readonly ITextMeasurer _previous;

    public FixedMeasurer()
    {
        _previous = Furrow.Engine.UI.TextMeasurer;
        Furrow.Engine.UI.TextMeasurer = this;
    }

    /// <summary>Every character advances by its size (10 px at size 10); bold adds 2 px.</summary>
    public float GetAdvance(char c, int pixelSize, bool bold) => pixelSize + (bold ? 2 : 0);

    public float GetAscent(int pixelSize) => 0.8f * pixelSize;

    public float GetLineHeight(int pixelSize) => 1.2f * pixelSize;

    public void Dispose() => Furrow.Engine.UI.TextMeasurer = _previous;
}
