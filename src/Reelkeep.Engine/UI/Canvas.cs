using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rect covers the screen; its units come from a portrait
/// reference resolution, scaled by width when the window is narrower than the reference's shape and by
/// height when it is wider, so the whole reference layout always fits on screen.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static readonly List<Canvas> EnabledCanvases = new();
    private static int registrationCounter;

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private int sortOrder;
    private float scaleMultiplier = 1f;
    [NonSerialized] private int registration;

    static Canvas() => EngineReset.Register(static () =>
    {
        EnabledCanvases.Clear();
        registrationCounter = 0;
    });

    /// <summary>The canvases drawn and hit-tested, back to front: by <see cref="SortOrder"/>, then by enabling order.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => EnabledCanvases;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>Higher orders draw above and take pointer hits first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            Sort();
        }
    }

    /// <summary>A player's interface scale on top of the fitted one (1 = the reference layout fills the screen).</summary>
    public float ScaleMultiplier
    {
        get => scaleMultiplier;
        set => scaleMultiplier = value > 0f ? value : 1f;
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor => ComputeScale(Screen.Width, Screen.Height, referenceResolution) * scaleMultiplier;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The scale for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float ComputeScale(int width, int height, Vector2 reference)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        float screenAspect = (float)width / height;
        float referenceAspect = reference.X / reference.Y;
        return screenAspect > referenceAspect ? height / reference.Y : width / reference.X;
    }

    /// <summary>Appends this canvas's drawables in draw order; allocates nothing once the list has grown.</summary>
    public void Collect(List<UIDrawItem> items) => UITree.Collect(this, items);

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable()
    {
        registration = ++registrationCounter;
        EnabledCanvases.Add(this);
        Sort();
    }

    protected internal override void OnDisable() => EnabledCanvases.Remove(this);

    protected internal override void OnDestroy() => EnabledCanvases.Remove(this);

    private static void Sort()
    {
        // Insertion sort: stable, allocation-free, and the list holds a handful of canvases.
        for (int i = 1; i < EnabledCanvases.Count; i++)
        {
            var c = EnabledCanvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(EnabledCanvases[j], c) > 0)
            {
                EnabledCanvases[j + 1] = EnabledCanvases[j];
                j--;
            }

            EnabledCanvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.registration.CompareTo(b.registration);
}
