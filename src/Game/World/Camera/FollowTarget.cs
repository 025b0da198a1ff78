using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The camera rig: trails the hero with a smoothed follow and holds the camera as its child. The camera's
/// pose inside the rig is the view: the normal high view, or the lower third-person view when the saved
/// "IsZoomed" is 1. Popups close in on the hero with <see cref="ZoomIn"/> and <see cref="ZoomOut"/>.
/// </summary>
public class FollowTarget : Behaviour
{
    public const float FollowSmoothTime = 0.2f;
    public const float ViewChangeTime = 0.3f;
    public const float ZoomInTime = 0.6f;
    public const float ZoomOutTime = 0.5f;
    public static readonly Vector3 NormalRotation = new(42f, 0f, 0f);
    public static readonly Vector3 ThirdPersonRotation = new(22f, 0f, 0f);
    public static readonly string ZoomKey = SaveKeys.IsZoomed;

    static readonly RuntimeLocal<FollowTarget?> instance = new();

    public static FollowTarget? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    static readonly RuntimeLocal<Vector3> cameraLocation = new();

    /// <summary>The camera's local position that a close-up returns to: where the last finished view change left it.</summary>
    public static Vector3 mainCameraLocation
    {
        get => cameraLocation.Value;
        set => cameraLocation.Value = value;
    }

    public Transform? target;
    public Camera? mainCamera;

    /// <summary>The camera's local position in the third-person view.</summary>
    public Vector3 cameraPosition;

    /// <summary>The close-up position in the normal view.</summary>
    public Vector3 zoomCameraPos;

    /// <summary>The close-up position in the third-person view.</summary>
    public Vector3 zoomCameraPosTPS;

    /// <summary>The view-mode button; it takes no clicks during a close-up.</summary>
    public Button? zoomToggleButton;

    public bool followPlayer = true;

    [RuntimeState] public Vector3 vel;
    [RuntimeState] public Vector3 cameraInitPos;
    [RuntimeState] public bool isZooming;
    [RuntimeState] public bool tpCamera;
    [RuntimeState] public Vector3 mountOffset;

    Transform? Cam => mainCamera is not null ? mainCamera.transform : null;

    /// <summary>The view the settings ask for: third-person exactly when "IsZoomed" is 1.</summary>
    public static bool SavedThirdPerson => Prefs.GetInt(ZoomKey) == 1;

    protected override void Awake()
    {
        Instance = this;
        if (Cam is not null) cameraInitPos = Cam.localPosition;
        tpCamera = SavedThirdPerson;
    }

    protected override void OnEnable()
    {
        EventsController.OnToggleButtonPressed2 += ZoomToggle;
        EventsController.OnMountedEvent += OnMounted;
        EventsController.OnEndMountEvent += OnEndMount;
    }

    protected override void OnDisable()
    {
        EventsController.OnToggleButtonPressed2 -= ZoomToggle;
        EventsController.OnMountedEvent -= OnMounted;
        EventsController.OnEndMountEvent -= OnEndMount;
    }

    protected override void Start()
    {
        if (tpCamera) ChangeView(true, ViewChangeTime, null);
        if (Cam is not null) mainCameraLocation = Cam.localPosition;
    }

    protected override void LateUpdate()
    {
        if (!followPlayer || target is null) return;
        var goal = target.position + mountOffset;
        transform.position = Vec3.SmoothDamp(transform.position, goal, ref vel, FollowSmoothTime, Time.deltaTime);
    }

    /// <summary>Switches to the other view (for a button bound in the editor); refused during a close-up.</summary>
    public void ToggleCamera()
    {
        if (isZooming) return;
        ChangeView(!tpCamera, ViewChangeTime, null);
    }

    /// <summary>A settings toggle changed: the view follows the saved "IsZoomed", now or when the close-up ends.</summary>
    public void ZoomToggle(string toggle)
    {
        if (toggle != ZoomKey || isZooming) return;
        bool wanted = SavedThirdPerson;
        if (wanted != tpCamera) ChangeView(wanted, ViewChangeTime, null);
    }

    /// <summary>Closes in on the hero for a popup.</summary>
    public void ZoomIn()
    {
        if (zoomToggleButton is not null) zoomToggleButton.interactable = false;
        isZooming = true;
        var cam = Cam;
        if (cam is null) return;
        cam.TweenKill();
        cam.TweenLocalMove(tpCamera ? zoomCameraPosTPS : zoomCameraPos, ZoomInTime).SetEase(Ease.InOutSine);
    }

    /// <summary>Ends the close-up: back to the whole pose of the view the settings ask for.</summary>
    public void ZoomOut()
    {
        if (zoomToggleButton is not null) zoomToggleButton.interactable = true;
        isZooming = false;
        Cam?.TweenKill();
        ChangeView(SavedThirdPerson, ZoomOutTime, Ease.InOutSine);
    }

    void ChangeView(bool thirdPerson, float duration, Ease? ease)
    {
        tpCamera = thirdPerson;
        var cam = Cam;
        if (cam is null) return;
        var turn = cam.TweenLocalRotate(thirdPerson ? ThirdPersonRotation : NormalRotation, duration);
        var move = cam.TweenLocalMove(thirdPerson ? cameraPosition : cameraInitPos, duration)
            .OnComplete(() => mainCameraLocation = cam.localPosition);
        if (ease is Ease e)
        {
            turn.SetEase(e);
            move.SetEase(e);
        }
    }

    void OnMounted(MountAI mount) => mountOffset = mount.cameraOffset;

    void OnEndMount(MountAI mount) => mountOffset = Vector3.Zero;
}
