/*
 * Downloads the main expansion file as a coroutine, showing progress on the slider and by fading
 * the splash picture, then hands the finished request to ExpansionFile.StoreFetched, which checks
 * and stores it. It shares downloadSlider, completionText, fullPath and fileIsSaved with the rest
 * of the class. An unset link or a refused file ends the routine early, with fileIsSaved
 * untouched.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// The first splash's file-sharing fetch of the main expansion file (nothing starts it by itself).
public sealed partial class SplashScreen
{
    public IEnumerator FetchOBB()
    {
        var link = GameSettings.MainExpansionFileLink;
        if (link.Length == 0) { Log.Error("No file-sharing link is set for the main expansion file"); yield break; }
        var picture = GetComponent<RawImage>();
        using var request = WebRequest.Get(link);
        request.timeout = GameSettings.BundleRequestTimeout;
        request.SendWebRequest();
        // Polls once per frame. A failed request also ends this loop, so success is judged only in
        // StoreFetched below.
        while (!request.isDone)
        {
            float p = request.downloadProgress;
            Log.Info("downloaded " + (p * 100f).ToString(Invariant.Culture) + "%...");
            if (downloadSlider is not null) downloadSlider.value = p;
            // Alpha runs opposite to progress: at p = 0.25 the picture is still 0.75 opaque.
            if (picture is not null) picture.color = new Color(1f, 1f, 1f, 1f - p);
            yield return null;
        }
        if (Application.platform == RuntimePlatform.Android) Directory.CreateDirectory(ExpansionFileLocator.Current.ExpansionFolder());
        Log.Info("About to get bytes");
        Log.Info("About to write file");
        // False covers a failed request, an empty reply, an empty path, a wrong size or hash, and
        // a write error; StoreFetched has already logged which.
        if (!ExpansionFile.StoreFetched(request, fullPath))
        {
            if (completionText is not null)
            {
                completionText.text = MenuLocalisation.Translate("Error Occured. File Not Downloaded");
                completionText.gameObject.SetActive(true);
            }
            yield break;
        }
        Log.Info("file written");
        Log.Info("Bytes = " + request.bytes.Length.ToString(Invariant.Culture));
        if (picture is not null) picture.color = new Color(1f, 1f, 1f, 0f);
        Log.Info("downloaded, unzipping...");
        Log.Info("Waiting...");
        // The file is already at fullPath here; the wait only holds back the restart message and
        // fileIsSaved.
        yield return new WaitForSeconds(59f);
        Log.Info("Wait Complete!");
        if (completionText is not null)
        {
            completionText.text = MenuLocalisation.Translate("Download Complete! Please Restart.");
            completionText.gameObject.SetActive(true);
        }
        fileIsSaved = true;
        if (picture is not null) picture.color = Color.white;
    }
}
