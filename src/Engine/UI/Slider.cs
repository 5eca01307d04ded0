using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing
/// and dragging along it. Every change of the value, by code or by the pointer, calls the value-changed listeners.
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IDragHandler
{
    [DesignerData]
    private float _min;
    [DesignerData]
    private float _max = 1f;
    [DesignerData]
    private float _value;
    [DesignerData]
    private bool _wholeNumbers;

    /// <summary>Called with the new value after each change; run-time listeners are not copied with the object.</summary>
    public List<Action<float>> OnValueChanged { get; } = [];

    /// <summary>When false, the pointer does not move the slider (code still can).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Colour of the filled part left of the handle.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.6f, 1f);

    /// <summary>Colour of the handle.</summary>
    public Color HandleColor { get; set; } = Color.White;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>When set, the value is rounded to the nearest whole number (ties to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>The value, kept inside the range; setting a different value calls the listeners.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + ((_max - _min) * Math.Clamp(value, 0f, 1f)), true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Follow(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        CanvasGroup.Resolve(Transform, out _, out var interactable, out _);
        if (Interactable && interactable)
        {
            NormalizedValue = HorizontalFraction(eventData.Position);
        }
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        if (!notify)
        {
            return;
        }

        // A listener may add or remove listeners; those added now are called from the next change on.
        var count = OnValueChanged.Count;
        for (var i = 0; i < count && i < OnValueChanged.Count; i++)
        {
            try
            {
                OnValueChanged[i](v);
            }
            catch (Exception ex)
            {
                World.Log.Error($"Value-changed listener of {this} failed: {ex}");
            }
        }
    }
}
