using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The screen that covers scene switches: it runs the caller's three steps while the picture is covered
/// (t = 1 when fast, else 5: start after 0.4 t, loading after 0.3 t more, finish after 0.15 t more, closed 0.15 t later).
/// </summary>
public class LoadingScreen : Component
{
    public bool IsOpen;
    public Action? _onStart, _onLoading, _onFinish;

    public void Open(Action? onStart, Action? onLoading, Action? onFinish, bool shouldFade, bool fastLoading, bool resetCamera)
    {
        _onStart = onStart;
        _onLoading = onLoading;
        _onFinish = onFinish;
        _ = shouldFade;
        IsOpen = true;
        StartRoutine(Covering(fastLoading ? 1f : 5f, resetCamera));
    }

    public void Close()
    {
        _onStart = _onLoading = _onFinish = null;
        IsOpen = false;
    }

    System.Collections.IEnumerator Covering(float t, bool resetCamera)
    {
        yield return Wait.Seconds(0.4f * t);
        _onStart?.Invoke();
        yield return Wait.Seconds(0.3f * t);
        _onLoading?.Invoke();
        yield return Wait.Seconds(0.15f * t);
        _onFinish?.Invoke();
        if (resetCamera) GameManager.Instance?.cameraController?.ResetCameraRotation();
        yield return Wait.Seconds(0.15f * t);
        Close();
    }
}
