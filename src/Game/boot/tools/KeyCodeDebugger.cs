using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Logs every key that goes down and shows the last one in the corner. A development tool: it acts
/// only behind the debug gate, never in a player's build.
/// </summary>
public sealed class KeyCodeDebugger : Behaviour
{
    public string lastKey = "none";

    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Distinct().ToArray();

    protected override void Update()
    {
        if (!Debug.isDebugBuild) return;
        foreach (var key in Keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            Log.Info("KeyCode down: " + key);
            lastKey = key.ToString();
        }
    }

    protected override void OnGUI()
    {
        if (!Debug.isDebugBuild) return;
        GUI.Label(new Rect(0f, 0f, 200f, 150f), "Last Key Pressed = " + lastKey);
    }
}
