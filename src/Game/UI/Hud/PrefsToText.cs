using Kestrune.Engine;

namespace Kestrune;

/// <summary>A screen counter of one saved value with a prefix, refreshed five times a second.</summary>
public class PrefsToText : Behaviour
{
    public const float RefreshInterval = 0.2f;

    /// <summary>The label; when empty, the text on the same object.</summary>
    public Text? label;

    public PPKeys key;
    public string prefix = "";

    // The value on show, so the text is rebuilt only when it changes.
    bool shown;
    int shownValue;
    string shownPrefix = "";

    protected override void Awake()
    {
        if (label is null) label = GetComponent<Text>();
    }

    protected override void Start()
    {
        CustomUpdate();
        InvokeRepeating(nameof(CustomUpdate), RefreshInterval, RefreshInterval);
    }

    public void CustomUpdate()
    {
        if (label is null) return;
        int value = PPController.GetItem(key);
        if (shown && value == shownValue && string.Equals(prefix, shownPrefix, StringComparison.Ordinal)) return;
        shown = true;
        shownValue = value;
        shownPrefix = prefix;
        label.text = prefix + Helper.FormatNumber(value);
    }
}
