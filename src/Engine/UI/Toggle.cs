namespace Furrow.Engine;

/// <summary>An on/off switch: each click flips <see cref="isOn"/>; <see cref="graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic;

    public EngineEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.IsAlive)
            graphic.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        isOn = !isOn;
    }

    private protected override void UiEnabled(EventSystem system)
    {
        base.UiEnabled(system);
        ShowGraphic();
    }
}
