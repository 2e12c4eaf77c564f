using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

public delegate void OnGetEconomyDataComplete(string responce);
public delegate void OnGetEconomyDatFailed(string error);

/// <summary>The economy web client: fetches a fresh economy table. Nothing in the game starts the fetch.</summary>
public sealed class BRWWebServicesManager : Behaviour
{
    private static BRWWebServicesManager? instance;
    static BRWWebServicesManager() => StaticReset.Register(() => { instance = null; getEconomyDataComplete = null; getEconomyDataFailed = null; });

    public static event OnGetEconomyDataComplete? getEconomyDataComplete;
    public static event OnGetEconomyDatFailed? getEconomyDataFailed;

    public string deviceID = "";
    public string platform = "";

    /// <summary>Base address of the economy service, ending in "/".</summary>
    public static string baseURL => GameSettings.EconomyBaseUrl;

    public static BRWWebServicesManager Instance => instance != null ? instance! : StartBRWWebServicesManager();

    public static BRWWebServicesManager StartBRWWebServicesManager()
    {
        var go = new GameObject("BRWWebServicesManager");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<BRWWebServicesManager>();
        instance.deviceID = SystemInfo.deviceUniqueIdentifier;
        instance.platform = Application.platform.ToString();
        return instance;
    }

    public void GetEconomyData() => StartCoroutine(FetchEconomy());

    private IEnumerator FetchEconomy()
    {
        var url = baseURL + "brwws_v2/economy/json";
        Log.Info("SCENE NAME: " + SceneManager.GetActiveScene().name);
        Log.Info("Get Economy Data = " + url);
        var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.error is null)
        {
            Log.Info("Get Economy Data RESPONCE = " + request.text);
            getEconomyDataComplete?.Invoke(request.text);
        }
        else
        {
            Log.Error("Get Economy Data Error" + request.error);
            getEconomyDataFailed?.Invoke(request.error);
        }
    }
}

/// <summary>A component singleton with no behaviour beyond registering itself.</summary>
public sealed class BRWGameManager : Behaviour
{
    public static BRWGameManager? Instance { get; private set; }
    static BRWGameManager() => StaticReset.Register(() => Instance = null);
    protected override void Awake() => Instance = this;
}
