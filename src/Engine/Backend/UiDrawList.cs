using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine.Backend;

/// <summary>
/// Everything the backend draws for the UI in one frame, in order: plain triangle lists and text runs,
/// batched by texture and clip. Built by the event system; reused across frames. A backend makes one,
/// has it <see cref="Build"/> each frame and reads it through the spans.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiVertex> Vertices = new();
    internal readonly List<UiTextRun> TextRuns = new();
    internal readonly List<UiCommand> Commands = new();

    /// <summary>Window size the list was built for, pixels.</summary>
    public Vector2 Screen { get; private set; }

    /// <summary>The batches in drawing order.</summary>
    public ReadOnlySpan<UiCommand> CommandSpan => CollectionsMarshal.AsSpan(Commands);

    /// <summary>Corners of the triangle batches, three per triangle (see <see cref="UiCommand.Start"/>).</summary>
    public ReadOnlySpan<UiVertex> VertexSpan => CollectionsMarshal.AsSpan(Vertices);

    /// <summary>Lines of the text batches (see <see cref="UiCommand.Start"/>).</summary>
    public ReadOnlySpan<UiTextRun> TextRunSpan => CollectionsMarshal.AsSpan(TextRuns);

    /// <summary>Fills the list with the runtime's UI for a window of <paramref name="screen"/> pixels.</summary>
    public void Build(Runtime runtime, Vector2 screen) => EventSystem.For(runtime).BuildDrawList(screen, this);

    private bool _clipped;
    private int _cx, _cy, _cw, _ch;

    internal void Clear(Vector2 screen)
    {
        Vertices.Clear();
        TextRuns.Clear();
        Commands.Clear();
        Screen = screen;
        _clipped = false;
    }

    /// <summary>Sets the clip for what follows (screen pixels, rounded outwards to whole pixels).</summary>
    internal void SetClip(bool clipped, in Rect clip)
    {
        _clipped = clipped;
        if (!clipped)
            return;
        var x0 = (int)MathF.Floor(clip.xMin);
        var y0 = (int)MathF.Floor(clip.yMin);
        var x1 = (int)MathF.Ceiling(clip.xMax);
        var y1 = (int)MathF.Ceiling(clip.yMax);
        _cx = x0;
        _cy = y0;
        _cw = Math.Max(0, x1 - x0);
        _ch = Math.Max(0, y1 - y0);
    }

    /// <summary>A quad from four screen corners (bottom-left, top-left, top-right, bottom-right) and their uvs.</summary>
    internal void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        Reserve(texture, 6);
        Add(p0, uv0, color);
        Add(p1, uv1, color);
        Add(p2, uv2, color);
        Add(p0, uv0, color);
        Add(p2, uv2, color);
        Add(p3, uv3, color);
    }

    internal void AddTriangle(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color32 color)
    {
        Reserve(texture, 3);
        Add(p0, uv0, color);
        Add(p1, uv1, color);
        Add(p2, uv2, color);
    }

    internal void AddText(in UiTextRun run)
    {
        if (_clipped && (_cw == 0 || _ch == 0))
            return;
        var n = Commands.Count;
        if (n > 0)
        {
            var last = Commands[n - 1];
            if (last.Kind == UiCommandKind.Text && SameClip(last))
            {
                last.Count++;
                Commands[n - 1] = last;
                TextRuns.Add(run);
                return;
            }
        }
        Commands.Add(NewCommand(UiCommandKind.Text, null, TextRuns.Count, 1));
        TextRuns.Add(run);
    }

    /// <summary>Extends the last triangle batch when texture and clip match, else starts a new one.</summary>
    private void Reserve(Texture? texture, int vertices)
    {
        var n = Commands.Count;
        if (n > 0)
        {
            var last = Commands[n - 1];
            if (last.Kind == UiCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && SameClip(last))
            {
                last.Count += vertices;
                Commands[n - 1] = last;
                return;
            }
        }
        Commands.Add(NewCommand(UiCommandKind.Triangles, texture, Vertices.Count, vertices));
    }

    private void Add(Vector2 p, Vector2 uv, Color32 c) => Vertices.Add(new UiVertex { Position = p, Uv = uv, Color = c });

    private bool SameClip(in UiCommand c) =>
        c.Clipped == _clipped && (!_clipped || (c.ClipX == _cx && c.ClipY == _cy && c.ClipWidth == _cw && c.ClipHeight == _ch));

    private UiCommand NewCommand(UiCommandKind kind, Texture? texture, int start, int count) => new()
    {
        Kind = kind,
        Texture = texture,
        Start = start,
        Count = count,
        Clipped = _clipped,
        ClipX = _cx,
        ClipY = _cy,
        ClipWidth = _cw,
        ClipHeight = _ch,
    };
}
