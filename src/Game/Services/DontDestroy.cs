using Kestrune.Engine;

/// <summary>
/// Keeps its object across scene loads. A scene loaded again brings another object of the same name:
/// that copy destroys itself, so there is one of each.
/// </summary>
public class DontDestroy : Behaviour
{
    // the running game's kept objects
    static readonly RuntimeLocal<List<DontDestroy>> kept = new(() => new());

    protected override void Awake()
    {
        var list = kept.Value;
        list.RemoveAll(k => !Alive(k));
        foreach (var k in list)
        {
            if (k != this && k.gameObject.name == gameObject.name)
            {
                Destroy(gameObject);
                return;
            }
        }
        list.Add(this);
        DontDestroyOnLoad(gameObject);
    }
}
