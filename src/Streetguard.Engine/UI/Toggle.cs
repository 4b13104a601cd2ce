namespace Streetguard.Engine.UI;

/// <summary>An on/off switch flipped by a click; <see cref="Checkmark"/> is drawn only while on.</summary>
public sealed class Toggle : UiControl
{
    private bool isOn;
    private Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark
    {
        get => checkmark;
        set { checkmark = value; Sync(); }
    }

    /// <summary>Setting it to a new value runs <see cref="OnValueChanged"/> once.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Sync();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Sync();
    }

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractive) IsOn = !IsOn;
    }

    private void Sync()
    {
        if (checkmark != null && !checkmark.IsDestroyed) checkmark.Enabled = isOn;
    }
}
