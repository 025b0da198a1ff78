using System.Collections;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Waits two seconds behind the loading sign, then loads the game scene.</summary>
public class LoadMainScene : Behaviour
{
    public const int GameSceneIndex = 1;
    public const float FakeDelay = 2f;

    [RuntimeState] public Routine? loadingRoutine;

    public void LoadPlease() => loadingRoutine = StartCoroutine(LoadFakeDelay());

    IEnumerator LoadFakeDelay()
    {
        yield return Helper.GetWaitForSeconds(FakeDelay);
        SceneManager.LoadScene(GameSceneIndex);
        StopCoroutine(loadingRoutine);
    }
}
