using Kestrune.Engine;

namespace Kestrune;

/// <summary>The banner: shows each message sent through the hub for a few seconds.</summary>
public class MsgUI : Behaviour
{
    public Text? msgText;
    public CanvasGroup? canvasGroup;

    Func<float>? getAlpha;
    Action<float>? setAlpha;

    protected override void Awake()
    {
        if (canvasGroup is null) return;
        var group = canvasGroup;
        group.alpha = 0f;
        getAlpha = () => group.alpha;
        setAlpha = a => group.alpha = a;
    }

    protected override void OnEnable() => EventsController.OnSendMsgEvent += MsgReceived;

    protected override void OnDisable() => EventsController.OnSendMsgEvent -= MsgReceived;

    /// <summary>Shows <paramref name="msg"/>: in over 0.3 s, out over 0.3 s three seconds later. The kind does not matter.</summary>
    public void MsgReceived(string msg, int eventType)
    {
        if (msgText is not null) msgText.text = msg;
        if (canvasGroup is null || getAlpha is null || setAlpha is null) return;
        Tweens.To(getAlpha, setAlpha, 1f, 0.3f).SetTarget(canvasGroup);
        Tweens.To(getAlpha, setAlpha, 0f, 0.3f).SetDelay(3f).SetTarget(canvasGroup);
    }
}
