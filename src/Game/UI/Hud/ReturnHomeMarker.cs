using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A screen marker for a point of the world: an icon that sits where its target is seen, kept inside the
/// central 60 % of the screen, with an arrow pointing out toward the target once the icon had to be pulled
/// in. A target far behind the camera is mirrored through the screen's centre.
/// </summary>
public class ReturnHomeMarker : Behaviour
{
    /// <summary>The icon; placed in screen pixels.</summary>
    public RectTransform? homeIcon;

    /// <summary>The arrow; its up direction is turned toward the target.</summary>
    public RectTransform? arrow;

    /// <summary>The world point shown; none leaves the icon as it is.</summary>
    public Transform? target;

    /// <summary>The icon hides while the camera's z exceeds the target's by more than this.</summary>
    public float zDistance = 1000f;

    /// <summary>A target this far behind the camera along z is drawn mirrored.</summary>
    public const float BehindDistance = 15f;

    /// <summary>The icon keeps this share of the screen's width and height from each edge.</summary>
    public const float EdgeShare = 0.2f;

    /// <summary>The icon's alpha while the target is seen inside the central box.</summary>
    public const float InsideAlpha = 0.8f;

    const float PlaneDistance = 100f;
    static readonly Quaternion QuarterTurn = Quat.Euler(90f, 0f, 0f);

    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public bool isActive;
    [RuntimeState] public Image? home;

    // Icons pulled in to the same place on the edge spread apart; one on its target stays there.
    [RuntimeState] KeepApart? apart;

    protected override void Awake()
    {
        mainCamera = Camera.main;
        homeIcon?.gameObject.SetActive(false);
        isActive = true;
        home = homeIcon?.GetComponent<Image>();
        apart = homeIcon?.GetComponent<KeepApart>();
    }

    protected override void OnDisable() => isActive = false;

    /// <summary>Shows or hides the icon; a hidden marker is not placed.</summary>
    public void SetMarkerTo(bool isEnabled)
    {
        homeIcon?.gameObject.SetActive(isEnabled);
        isActive = isEnabled;
    }

    public void SetHomeIcon(Sprite? sprite)
    {
        if (home is null && homeIcon is not null) home = homeIcon.GetComponent<Image>();
        if (home is not null) home.sprite = sprite;
    }

    protected override void LateUpdate()
    {
        if (!isActive || target is null || target.IsDestroyed || homeIcon is null) return;
        var cam = mainCamera is not null && !mainCamera.IsDestroyed ? mainCamera : mainCamera = Camera.main;
        if (cam is null) return;
        Place(cam.transform.position, cam.transform.forward, target.position, cam, Screen.width, Screen.height);
    }

    /// <summary>One placement of the icon and arrow for a camera at <paramref name="c"/> looking along <paramref name="f"/>.</summary>
    internal void Place(Vector3 c, Vector3 f, Vector3 t, Camera cam, int w, int h)
    {
        var icon = homeIcon!;
        icon.gameObject.SetActive(c.Z - t.Z <= zDistance);

        bool behind = t.Z < c.Z - BehindDistance;
        Vector3 normal, onPlane, direction;
        float k;
        if (!behind)
        {
            normal = Vec3.Normalized(f);
            onPlane = c + f * PlaneDistance;
            direction = Vec3.Normalized(t - c);
            k = 1f;
        }
        else
        {
            var r = Vector3.Transform(f, QuarterTurn);
            normal = Vec3.Normalized(r);
            onPlane = c - r * PlaneDistance;
            direction = Vec3.Normalized(c - t);
            k = -1f;
        }

        // The ray meets the plane in front of the camera, or the icon stays where it was.
        float v = Vector3.Dot(normal, direction);
        if (MathF.Abs(v) < 8f * float.Epsilon) return;
        float along = (Vector3.Dot(normal, onPlane) - Vector3.Dot(normal, c)) / v;
        if (!(along > 0f)) return;
        var s = RectTransformUtility.WorldToScreenPoint(cam, c + direction * along);

        float x = Clamp(s.X, EdgeShare * w, (1f - EdgeShare) * w);
        float y = Clamp(s.Y, EdgeShare * h, (1f - EdgeShare) * h);
        if (behind)
        {
            x = w - x;
            y = h - y;
        }
        icon.position = new Vector3(x, y, 20f);

        var d = Vec3.Normalized(new Vector3(s.X - x, s.Y - y, 0f)) * k;
        if (d != Vector3.Zero)
        {
            if (arrow is not null)
            {
                arrow.up = d;
                arrow.gameObject.SetActive(true);
            }
            if (home is not null) home.color = Color.White;
        }
        else
        {
            arrow?.gameObject.SetActive(false);
            if (home is not null) home.color = home.color.WithAlpha(InsideAlpha);
        }
        if (apart is not null) apart.spread = d != Vector3.Zero;
    }

    // Below the low bound takes the low bound; otherwise above the high bound takes the high one.
    static float Clamp(float value, float low, float high) => value < low ? low : value > high ? high : value;
}
