using System.Numerics;

namespace Platform;

public enum RenderMode
{
    /// <summary>Drawn over everything, after the 3D scene.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Belongs to a camera: drawn after the 3D scene but under every overlay layer.</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>
/// A layer of the interface. Its object's children are laid out in a rectangle the size of the
/// screen divided by <see cref="scaleFactor"/> (canvas units), with the origin at the centre.
/// Layers draw in order of render mode (camera layers first), then <see cref="sortingOrder"/>,
/// then the order they were shown in; inside a layer, later siblings draw on top.
/// A canvas under another canvas is an ordinary part of the outer layer.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>The camera a camera layer belongs to; unused for overlays (a camera layer without one draws as an overlay).</summary>
    public Camera? worldCamera;
    /// <summary>Distance in front of the camera for a camera layer; kept for the layer's owner, the drawing ignores it.</summary>
    public float planeDistance = 100f;
    /// <summary>Scale used when no enabled <see cref="CanvasScaler"/> is on the object.</summary>
    public float ownScaleFactor = 1f;

    internal static readonly List<Canvas> live = new();
    static int showCounter;

    static Canvas() => Engine.RegisterReset(static () => { showCounter = 0; live.Clear(); });
    internal int showOrder;

    /// <summary>Canvas pixels per canvas unit: from the scaler when there is one.</summary>
    public float scaleFactor
    {
        get
        {
            var s = gameObject.GetComponent<CanvasScaler>();
            float f = s != null && s.enabled ? s.ComputeScaleFactor() : ownScaleFactor;
            return f > 1e-6f ? f : 1e-6f;
        }
    }

    /// <summary>Size of the layer in canvas units.</summary>
    public Vector2 size { get { float f = scaleFactor; return new Vector2(Screen.width / f, Screen.height / f); } }

    /// <summary>True unless another canvas is above this one in the tree.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The layer's rectangle in its own units (origin at the centre) and its units-to-screen-pixels matrix.</summary>
    public void GetSpace(out Rect rect, out Matrix3x2 toScreen)
    {
        float f = scaleFactor;
        float w = Screen.width / f, h = Screen.height / f;
        rect = new Rect(-w * 0.5f, -h * 0.5f, w, h);
        toScreen = new Matrix3x2(f, 0, 0, f, Screen.width * 0.5f, Screen.height * 0.5f);
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        showOrder = ++showCounter;
        if (!live.Contains(this)) live.Add(this);
        EventSystem.EnsureHooked();
    }

    protected internal override void OnDisable() => live.Remove(this);
}
