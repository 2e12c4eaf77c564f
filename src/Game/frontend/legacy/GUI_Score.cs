using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older score counter; it only holds the count.</summary>
public sealed class GUI_Score : Behaviour
{
    public static int score;
    static GUI_Score() => StaticReset.Register(() => score = 0);
    protected override void Awake() => score = 0;
}
