using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older menu's PLAY and SETTINGS tabs, told apart by their texture's name: PLAY brings in the
/// first campaign panel and sends the settings away, SETTINGS brings in the settings and sends the
/// selected campaign panel away. <see cref="texturestate"/> says which side is up.
/// </summary>
public sealed class TextureController : Behaviour
{
    public const string PlayTexture = "PlayBtn", SettingsTexture = "Settings";

    /// <summary>1: the play side is up; 2: the settings side.</summary>
    public static int texturestate = 1;
    static TextureController() => StaticReset.Register(() => texturestate = 1);

    public Texture? normalTex, hoverTex;
    public GameObject? Levelloadobject, Settingobject;
    public GameObject? compaign1Levels, compaign2Levels, compaign3Levels;
    public AudioClip? btnClick;

    protected override void Awake() => PointerPress.WantHover();

    protected override void Start() => texturestate = 1;

    private void OnMouseEnter() => LegacyLook.Show(this, hoverTex);
    private void OnMouseExit() => LegacyLook.Show(this, normalTex);
    private void OnMouseDown() => PlayButton();

    public void PlayButton()
    {
        if (LegacyLook.SoundOn) LegacyLook.Play(btnClick, 0.3f);
        // The tab is known by the name of its resting picture: the hover picture may be showing.
        string name = normalTex?.name ?? LegacyLook.TextureOf(this)?.name ?? "";
        if (name == PlayTexture && texturestate != 1)
        {
            texturestate = 1;
            Compaign1Controller.compaingSelected = 1;
            LegacyLook.Animate(compaign1Levels, compaign1Animation.Incoming);
            Settings()?.stopSettinganimation();
        }
        else if (name == SettingsTexture)
        {
            texturestate = 2;
            Settings()?.loadSettingAnimation();
            switch (Compaign1Controller.compaingSelected)
            {
                case 1: LegacyLook.Animate(compaign1Levels, compaign1Animation.Outgoing); break;
                case 2: LegacyLook.Animate(compaign2Levels, compaign2Animation.Outgoing); break;
                case 3: LegacyLook.Animate(compaign3Levels, compaign3Animation.Outgoing); break;
            }
        }
    }

    public void StopSetting() => Settings()?.stopSettinganimation();

    private SettingAnimationLoader? Settings() => Settingobject is { } s && s ? s.GetComponent<SettingAnimationLoader>() : null;
}
