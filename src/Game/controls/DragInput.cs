using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Reads a horizontal drag over a touch area: the offset of the finger from where the drag began, scaled
/// by the frame time, shared through <see cref="inputMove"/> with the look-around readers. Its three
/// operations are bound to the area's begin-drag, drag and end-drag events.
/// </summary>
public class DragInput : Behaviour
{
    /// <summary>Reading gain: pixels of offset times this times the frame time (s) give the reading.</summary>
    public const float Gain = 40f;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public float inputMove;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>The current drag reading (0 while no finger drags or the finger rests).</summary>
    public static float inputMove
    {
        get => Statics.inputMove;
        set => Statics.inputMove = value;
    }

    /// <summary>Screen position where the drag began (pixels).</summary>
    public Vector2 point;

    /// <summary>Latest screen position of the dragging finger (pixels).</summary>
    public Vector2 point2;

    private bool _dragging;

    public void BegainDrag()
    {
        _dragging = true;
        if (Input.touchCount > 0)
            point = Input.GetTouch(0).position;
    }

    public void Drag()
    {
        var count = Input.touchCount;
        if (count == 0)
        {
            inputMove = 0f;
            return;
        }
        var touch = Input.GetTouch(count - 1);
        if (touch.phase is TouchPhase.Stationary or TouchPhase.Ended)
        {
            inputMove = 0f;
            return;
        }
        point2 = touch.position;
        inputMove = (point2.X - point.X) * Gain * Time.deltaTime;
    }

    public void DragEnd()
    {
        _dragging = false;
        inputMove = 0f;
    }

    // Drag events arrive only while the finger moves: a finger that rests reads 0 until it moves again.
    protected override void Update()
    {
        if (!_dragging)
            return;
        if (Input.touchCount == 0 || Input.GetTouch(Input.touchCount - 1).phase is TouchPhase.Stationary or TouchPhase.Ended)
            inputMove = 0f;
    }

    protected override void OnDisable()
    {
        if (_dragging)
            DragEnd();
    }
}
