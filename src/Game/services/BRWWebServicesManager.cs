/*
 * Downloads the economy table as text and announces the outcome through two static events, without
 * judging whether the text is a valid table. Instance creates the persistent host object on first
 * use, and GetEconomyData starts the FetchEconomy coroutine on it. The coroutine polls the request
 * once a frame, enforces the size limit, and ends by raising either the complete or the failed
 * event; listeners must have subscribed before that.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

public delegate void OnGetEconomyDataComplete(string responce);
public delegate void OnGetEconomyDatFailed(string error);

/// <summary>The economy web client: fetches a fresh economy table. Nothing in the game starts the fetch.</summary>
public sealed class BRWWebServicesManager : Behaviour
{
    private static BRWWebServicesManager? instance;
    /// <summary>
    /// The events are cleared with the instance, so listeners from before a reset are not called
    /// afterwards.
    /// </summary>
    static BRWWebServicesManager() => StaticReset.Register(() => { instance = null; getEconomyDataComplete = null; getEconomyDataFailed = null; });

    public static event OnGetEconomyDataComplete? getEconomyDataComplete;
    public static event OnGetEconomyDatFailed? getEconomyDataFailed;

    public string deviceID = "";
    public string platform = "";

    /// <summary>Base address of the economy service, ending in "/".</summary>
    public static string baseURL => GameSettings.EconomyBaseUrl;

    public static BRWWebServicesManager Instance => instance != null ? instance! : StartBRWWebServicesManager();

    /// <summary>
    /// Builds a new host object on every call and makes its component the instance, so Instance
    /// calls it only when there is none.
    /// </summary>
    public static BRWWebServicesManager StartBRWWebServicesManager()
    {
        var go = new GameObject("BRWWebServicesManager");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<BRWWebServicesManager>();
        instance.deviceID = SystemInfo.deviceUniqueIdentifier;
        instance.platform = Application.platform.ToString();
        return instance;
    }

    /// <summary>Seconds the fetch may take before it fails.</summary>
    public int timeoutSeconds = 15;
    /// <summary>Largest reply accepted; the economy table is a few kilobytes.</summary>
    public int maxReplyBytes = 256 * 1024;

    public void GetEconomyData() => StartCoroutine(FetchEconomy());

    private IEnumerator FetchEconomy()
    {
        var url = baseURL + "brwws_v2/economy/json";
        Log.Info("SCENE NAME: " + SceneManager.GetActiveScene().name);
        Log.Info("Get Economy Data = " + url);
        using var request = WebRequest.Get(url);
        request.timeout = timeoutSeconds;
        request.SendWebRequest();
        string? tooLarge = null;
        while (!request.isDone)
        {
            // Checked while data arrives, so an oversized reply is stopped early. The text is set
            // before Abort so that it, and not the abort's own error, is reported.
            if (ReplyTooLarge(request)) { tooLarge = TooLargeText(); request.Abort(); break; }
            yield return null;
        }
        // Catches a reply that finished before the loop could measure it; a request that already
        // failed keeps its own error.
        if (tooLarge is null && request.error is null && ReplyTooLarge(request)) tooLarge = TooLargeText();
        // The size message wins, then a timeout is reworded with its limit, then the request's own
        // error passes through; null means success.
        string? error = tooLarge
            ?? (request.error == "Request timeout" ? "Economy service did not answer within " + Invariant.ToText(timeoutSeconds) + " s" : request.error);
        if (error is null)
        {
            Log.Info("Get Economy Data RESPONCE = " + request.text);
            getEconomyDataComplete?.Invoke(request.text);
        }
        else
        {
            Log.Error("Get Economy Data Error" + error);
            getEconomyDataFailed?.Invoke(error);
        }
    }

    /// <summary>
    /// A declared Content-Length can refuse a reply before its body arrives; without a readable
    /// header the received bytes decide. Exactly 262144 bytes still pass.
    /// </summary>
    private bool ReplyTooLarge(WebRequest request)
    {
        if ((long)request.downloadedBytes > maxReplyBytes || request.bytes.Length > maxReplyBytes) return true;
        return request.GetResponseHeader("Content-Length") is { } length && Invariant.TryParseInt(length, out int n) && n > maxReplyBytes;
    }

    private string TooLargeText() => "Economy reply larger than " + Invariant.ToText(maxReplyBytes) + " bytes";
}

/// <summary>A component singleton with no behaviour beyond registering itself.</summary>
public sealed class BRWGameManager : Behaviour
{
    public static BRWGameManager? Instance { get; private set; }
    static BRWGameManager() => StaticReset.Register(() => Instance = null);
    /// <summary>
    /// The latest component to wake takes the place of an earlier one.
    /// </summary>
    protected override void Awake() => Instance = this;
}
