using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Removes a dead body some seconds after it is enabled; a disabled remover leaves the body.</summary>
public sealed class RemoveBody : Behaviour
{
    public float bodyStayTime = 15f;
    private float startedAt = -1f;

    protected override void OnEnable() => startedAt = Time.time;

    protected override void Update()
    {
        if (startedAt >= 0f && Time.time - startedAt >= bodyStayTime) Destroy(gameObject);
    }
}
