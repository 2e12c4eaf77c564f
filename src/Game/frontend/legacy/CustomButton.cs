using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A button of the older menu: a click asks the object named "MenuController" to run <see cref="functionname"/> after <see cref="delay"/> seconds.</summary>
public sealed class CustomButton : Behaviour
{
    public const string ControllerName = "MenuController";
    public string functionname = "";
    public float delay;

    protected override void Awake() => PointerPress.Want();

    private void OnMouseDown() => Invoke(nameof(Delay), delay);

    public void Delay()
    {
        if (functionname.Length > 0) GameObject.Find(ControllerName)?.SendMessage(functionname);
    }
}
