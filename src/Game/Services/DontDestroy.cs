using Kestrune.Engine;

/// <summary>
/// Keeps its object across scene loads. A scene loaded again brings another object of the same name:
/// that copy destroys itself, so there is one of each.
/// </summary>
public class DontDestroy : Behaviour
{
    static readonly List<DontDestroy> Kept = new();

    protected override void Awake()
    {
        Kept.RemoveAll(k => !Alive(k));
        foreach (var k in Kept)
        {
            if (k != this && k.gameObject.name == gameObject.name)
            {
                Destroy(gameObject);
                return;
            }
        }
        Kept.Add(this);
        DontDestroyOnLoad(gameObject);
    }
}
