using Kestrune.Engine;

namespace VexmoorAnalytics;

/// <summary>The analytics facade's link to the attribution SDK, started once with the key of the settings.</summary>
public class AttributionComp : Behaviour
{
    [RuntimeState] public bool bStarted;

    /// <summary>Starts the SDK; a line says whether it runs (the key itself is never written).</summary>
    public void StartSdk(string? key)
    {
        if (bStarted) return;
        bStarted = true;
        bool running = !string.IsNullOrEmpty(key) && Platform.Attribution.Start(key);
        Debug.Log(running ? "[Vexmoor] Attribution SDK started." : "[Vexmoor] Attribution SDK did not start.");
    }
}
