using PadHop.Engine;

/// <summary>
/// One tile of the cross-promotion popup: shows a promoted game's picture cropped to fill the tile
/// (centred, never stretched) and opens the game's store link when tapped. The picture component,
/// the tile's button and this component sit on the same object.
/// </summary>
public class CPNUnit : Behaviour
{
    /// <summary>The tile's picture component.</summary>
    public RawImage? m_image;
    /// <summary>The picture's width / height.</summary>
    public float m_aspectRatio = 1f;
    /// <summary>The tile's width / height.</summary>
    public float m_rectAspectRatio = 1f;
    /// <summary>The picture shown.</summary>
    public Texture2D? image;
    /// <summary>The store link opened on a tap.</summary>
    public string storeURL = "";

    protected override void Awake()
    {
        m_image ??= GetComponent<RawImage>();
    }

    /// <summary>Keeps the picture and the link and shows them (<see cref="SetImage"/>).</summary>
    public void SetAppInfo(Texture2D? texture, string url)
    {
        image = texture;
        storeURL = url;
        SetImage(texture, url);
    }

    /// <summary>
    /// Puts the picture on the tile, fits it by centre crop and adds a tap listener that opens
    /// <paramref name="url"/> (through the game's link rules: web and store links only). Each call
    /// adds one more listener.
    /// </summary>
    public void SetImage(Texture2D? texture, string url)
    {
        m_image ??= GetComponent<RawImage>();
        if (m_image != null) m_image.texture = texture;
        AdjustAspect();
        var button = GetComponent<Button>();
        if (button == null) return;
        button.transition = Button.Transition.None;
        button.onClick.AddListener(() => Application.OpenURL(url));
    }

    /// <summary>Measures the tile and the picture again and refits the picture; the link is left as it is.</summary>
    public void AdjustAspect()
    {
        CalculateAspectRatio();
        SetAspectFitToImage(m_image, m_aspectRatio < m_rectAspectRatio, m_aspectRatio);
    }

    private void CalculateAspectRatio()
    {
        if (transform is RectTransform rt && rt.rect.height > 0f) m_rectAspectRatio = rt.rect.width / rt.rect.height;
        if (m_image == null)
        {
            Log.Info("CalculateAspectRatio: m_image is null");
            return;
        }
        var texture = m_image.texture;
        if (texture == null)
        {
            Log.Info("CalculateAspectRatio: texture is null");
            return;
        }
        m_aspectRatio = (float)texture.width / texture.height;
    }

    /// <summary>
    /// Shows the middle of the picture so that it fills the tile: with <paramref name="tallerThanTile"/>
    /// (the picture is relatively taller) the middle band of its height, otherwise the middle band of
    /// its width, in texture coordinates 0 to 1.
    /// </summary>
    public virtual void SetAspectFitToImage(RawImage? rawImage, bool tallerThanTile, float aspectRatio)
    {
        if (rawImage == null) return;
        if (tallerThanTile)
        {
            float a = aspectRatio / m_rectAspectRatio;
            rawImage.uvRect = new Rect(0f, (1f - a) / 2f, 1f, a);
        }
        else
        {
            float a = m_rectAspectRatio / aspectRatio;
            rawImage.uvRect = new Rect((1f - a) / 2f, 0f, a, 1f);
        }
    }
}
