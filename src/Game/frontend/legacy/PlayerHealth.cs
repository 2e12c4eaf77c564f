using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older health bar: it turns an empty health into a lost mission on both older HUDs and the mission HUD.</summary>
public sealed class PlayerHealth : Behaviour
{
    public static float playerhealth = 100f;
    static PlayerHealth() => StaticReset.Register(() => playerhealth = 100f);

    public float originalWidth = 1024f, originalHeight = 768f;
    public Vector3 scale;
    public Texture? healthbg, healthtexture;
    public float healthbarsize;

    protected override void Start() => playerhealth = 100f;

    protected override void Update()
    {
        if (playerhealth > 0f) return;
        GUI_Controllerr.missionsuccess = false;
        GUI_Controllerr.missionfailed = true;
        GUIManagerInGame.missionSuccess = false;
        GUIManagerInGame.missionfailed = false;
        // On the older road there is no mission HUD: its state is then nobody's to set.
        if (GUIManagerInGame.Instance is { } hud) hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
    }

    protected override void OnGUI()
    {
        scale = new Vector3(Screen.width / originalWidth, Screen.height / originalHeight, 1f);
        if (GUI_Controllerr.gameover) return;
        healthbarsize = playerhealth <= 0f ? 0f : playerhealth * 2.86f;
    }
}
