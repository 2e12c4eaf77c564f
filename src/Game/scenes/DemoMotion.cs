using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Turns its object about the vertical and bobs it up and down.</summary>
public sealed class DemoMotion : Behaviour
{
    public float degreesPerSecond = 45f;
    public float bobHeight = 0.3f;
    public float bobSeconds = 2.5f;

    private Vector3 _origin;

    protected override void Start() => _origin = transform.position;

    protected override void Update()
    {
        transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
        transform.position = _origin + Vector3.up * (bobHeight * MathF.Sin(2f * MathF.PI * Time.time / bobSeconds));
    }
}
