using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names this component in lower case; the name is kept.
#pragma warning disable CS8981
/// <summary>Keeps a screen texture the share of the screen it had on a 600-pixel-high screen.</summary>
public sealed class guiTexturescaling : Behaviour
{
    public const float BASE_WIDTH = 800f, BASE_HEIGHT = 600f;

    public GUITexture? _guiTextureRef;
    public float _baseHeightInverted;
    public float _originalPixelInsetWidth, _originalPixelInsetHeight;

    protected override void Awake() => _guiTextureRef = GetComponent<GUITexture>();

    protected override void Start()
    {
        _baseHeightInverted = 1f / BASE_HEIGHT;
        if (_guiTextureRef is null) return;
        _originalPixelInsetWidth = _guiTextureRef.pixelInset.width;
        _originalPixelInsetHeight = _guiTextureRef.pixelInset.height;
    }

    protected override void FixedUpdate()
    {
        if (_guiTextureRef is null) return;
        float k = Screen.height * _baseHeightInverted;
        _guiTextureRef.pixelInset = new Rect(0f, 0f, k * _originalPixelInsetWidth, k * _originalPixelInsetHeight);
    }
}
#pragma warning restore CS8981
