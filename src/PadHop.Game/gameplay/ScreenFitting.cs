using System.Collections;
using System.Globalization;
using PadHop.Engine;

/// <summary>Sets the main camera's half-height from the screen's height ÷ width, in whole numbers:
/// 7.6 for 2 or more, 6.4 for 1, unchanged for landscape screens. Runs once on its first frame.</summary>
public class CameraScaler : Behaviour
{
    protected override void Start()
    {
        int q = Screen.height / Screen.width;
        var cam = Camera.main;
        if (cam == null) return;
        if (q >= 2) cam.orthographicSize = 7.6f;
        else if (q == 1) cam.orthographicSize = 6.4f;
    }
}

/// <summary>Keeps the visible width of a 9:16 view of half-height <see cref="initialSize"/>: narrower
/// screens see more height. Runs once when created.</summary>
public class CameraFitWidth : Behaviour
{
    public float initialSize = 11.04f;
    public float targetAspect = 0.5625f;

    protected override void Awake()
    {
        var cam = Camera.main ?? GetComponent<Camera>();
        if (cam == null) return;
        cam.orthographicSize = initialSize * (targetAspect / cam.aspect);
    }
}

/// <summary>Scales a background up on screens narrower than 9:16 so that it still fills them.</summary>
public class BackgroundFitAll : Behaviour
{
    public float targetAspect = 0.5625f;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float aspect = cam.aspect;
        Log.Info(targetAspect.ToString(CultureInfo.InvariantCulture) + " " + aspect.ToString(CultureInfo.InvariantCulture));
        if (targetAspect > aspect) transform.localScale = System.Numerics.Vector3.One * (targetAspect / aspect);
    }
}

/// <summary>Scales a canvas by height on screens wider than <see cref="ratio"/>, else by width.</summary>
public class CanvasScaleFit : Behaviour
{
    public CanvasScaler canvasScaler;
    public float ratio = 1.7777778f;

    protected override void Awake() { canvasScaler ??= GetComponent<CanvasScaler>()!; }

    protected override void Start()
    {
        float wh = (float)Screen.width / Screen.height;
        Log.Info(ratio.ToString(CultureInfo.InvariantCulture) + " " + wh.ToString(CultureInfo.InvariantCulture));
        canvasScaler.matchWidthOrHeight = ratio < wh ? 1f : 0f;
    }
}

/// <summary>Scales a canvas by height on screens of aspect 9:16 or taller, by width on wider ones.</summary>
public class QZCanvasScaler : Behaviour
{
    public CanvasScaler canvasScaler;

    protected override void Awake() { canvasScaler ??= GetComponent<CanvasScaler>()!; }

    protected override void Start()
    {
        float wh = (float)Screen.width / Screen.height;
        canvasScaler.matchWidthOrHeight = wh <= 0.5625f ? 1f : 0f;
    }
}

/// <summary>Gives its camera a background colour drawn from <see cref="Config.listColors"/>.</summary>
public class CameraColorRandom : Behaviour
{
    public Camera camera;

    protected override void Awake() { camera ??= GetComponent<Camera>()!; }

    protected override void Start()
    {
        if (Config.listColors.Count == 0) return;
        camera.backgroundColor = Config.listColors[Rng.Range(0, Config.listColors.Count)];
    }
}

/// <summary>Removes its object <see cref="timeAutoDestroy"/> seconds of game time after its first frame.</summary>
public class ObjectAutoDestroy : Behaviour
{
    public float timeAutoDestroy = 2f;

    protected override void Start() => StartCoroutine(AutoDestroy());

    private IEnumerator AutoDestroy()
    {
        yield return new WaitForSeconds(timeAutoDestroy);
        Destroy(gameObject);
    }
}
