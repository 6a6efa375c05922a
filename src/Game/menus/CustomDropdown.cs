using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A drop-down whose open list puts no blocking layer behind itself, so taps outside the list reach the
/// controls behind it (the list stays open until an option is picked or the drop-down is tapped again).
/// </summary>
public class CustomDropdown : Dropdown
{
    protected override GameObject? CreateBlocker(Canvas rootCanvas) => null;
}
