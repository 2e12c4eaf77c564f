namespace Vanguard.Desktop;

/// <summary>
/// Something drawn inside each camera's view after its world: particles and lines, world-space
/// canvases. Runs with the camera's viewport, matrices and depth buffer still set.
/// </summary>
internal interface ICameraStage
{
    void Draw(in CameraView view);
}

/// <summary>
/// Something drawn over a camera's finished picture, in its viewport with no depth test: camera
/// effects such as fades and flashes. The matrices are a pixel grid of the viewport from its top left.
/// </summary>
internal interface ICameraEffect
{
    void Draw(in CameraView view);
}

/// <summary>Something drawn over the whole screen in pixels from the top left: screen canvases, the immediate-mode GUI.</summary>
internal interface IScreenStage
{
    void Draw(int screenWidth, int screenHeight);
}
