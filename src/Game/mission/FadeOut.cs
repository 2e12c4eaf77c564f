using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Fades a dead body from opaque to clear, then removes it.</summary>
public sealed class FadeOut : Behaviour
{
    public bool startFading;
    public float bodyFadeTime = 5f;
    public float fadeFactor = 2f;
    // Our bodies are built of several plain meshes rather than one skinned mesh: all of them fade.
    public Renderer[] smRenderer = Array.Empty<Renderer>();

    protected override void Start()
    {
        smRenderer = GetComponentsInChildren<Renderer>(true).ToArray();
        fadeFactor = bodyFadeTime > 0f ? 1f / bodyFadeTime : 1f;
    }

    /// <summary>The fade begins five seconds after the death.</summary>
    public void EnableFading() => Invoke(nameof(StartFading), 5f);

    public void StartFading() => startFading = true;

    protected override void Update()
    {
        if (!startFading) return;
        if (bodyFadeTime <= 0f)
        {
            bodyFadeTime = 0f;
            startFading = false;
            var parent = transform.parent;
            Destroy(parent is not null ? parent.gameObject : gameObject);
            return;
        }
        bodyFadeTime -= Time.deltaTime;
        // Only the alpha falls: each part keeps its own colour.
        float alpha = Mathf.Clamp01(fadeFactor * bodyFadeTime);
        foreach (var r in smRenderer)
        {
            if (r == null) continue;
            var m = r.material;
            var c = m.color;
            c.a = alpha;
            m.color = c;
        }
    }
}
