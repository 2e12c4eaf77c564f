/*
 * Tracks swipes in state shared by all touches: a touch beginning or resting resets the start
 * point, and resting also stops scrolling. While startScroll is set, each touch shifts the
 * rectangle by its own horizontal delta.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Scrolls a rectangle sideways with a finger once a swipe has gone past a few pixels.</summary>
public sealed class Draggable : Behaviour
{
    public RectTransform? m_transform;
    public bool startScroll;
    public Vector2 startPos;
    public float swipeStartTime;
    public float minSwipeDist = 10f;
    public float maxSwipeTime = 20f;
    public float scrollSpeed = 10f;

    protected override void Update()
    {
        foreach (var touch in Input.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began: startPos = touch.position; break;
                case TouchPhase.Stationary: startScroll = false; startPos = touch.position; break;
                case TouchPhase.Moved:
                    // Only horizontal travel counts, and it must exceed the threshold: with 10,
                    // moving from x 100 to 110 isn't enough, 111 is.
                    if (!startScroll && MathF.Abs(touch.position.x - startPos.x) > minSwipeDist) startScroll = true;
                    break;
            }
            if (!startScroll) continue;
            Log.Info("Delta: " + touch.deltaPosition.x.ToString(Invariant.Culture));
            if (m_transform is not null)
                m_transform.position += new Vector3(scrollSpeed * touch.deltaPosition.x * Time.deltaTime, 0f, 0f);
        }
    }
}
