using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Loads another scene of the build once its delay has passed.</summary>
public sealed class LoadSceneAfter : Behaviour
{
    public float delay = 2f;
    public int buildIndex = 1;

    float elapsed;
    bool requested;

    protected override void Update()
    {
        if (requested) return;
        elapsed += Time.deltaTime;
        if (elapsed < delay) return;
        requested = true;
        SceneManager.LoadScene(buildIndex);
    }
}
