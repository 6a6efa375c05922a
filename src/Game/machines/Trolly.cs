using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A towed trailer chassis (its loads and physics are built with the trailers).</summary>
public partial class Trolly : IJointAble
{
}
