using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The level's two opponent cars. They are not simulated: each replays a recorded track handed over in the
/// statics by the download, and vanishes where its track ends. A level started on its own downloads its
/// tracks here.
/// </summary>
public class AiCars_Manager_qx : Component
{
    public const string DefaultServerLink = "content:tracks/";
    public const string DefaultMediaLinkText = ".xml?alt=media";

    public static AiCars_Manager_qx? mee;
    public static string currentLV_Car1_XMLDATA = "";
    public static string currentLV_Car2_XMLDATA = "";
    public static int previousLevel = -1;
    public static string xmlServerLink = DefaultServerLink;
    public static string mediaLinkText = DefaultMediaLinkText;

    // Each car's newest download; an older one that finishes late must not replace its track.
    static int _car1Request, _car2Request;

    public bool waitTillCar1XML;
    public bool waitTillCar2XML;
    public int TestingSelectedLevel;
    public int ai1Counter;
    public int ai2Counter;
    public GameObject[] AICarsRefs = Array.Empty<GameObject>();
    public Transform? AiCar1;
    public Transform? AiCar2;
    public bool AiCar1AreReady;
    public bool AiCar2AreReady;
    // Local test tracks of the editor on Windows; this desktop game has no such environment, so they stay unused.
    public string? testingTrackData1;
    public string? testingTrackData2;
    public Vector3[] allAiPoses1 = Array.Empty<Vector3>();
    public Vector3[] allAiRots1 = Array.Empty<Vector3>();
    public Vector3[] allAiPoses2 = Array.Empty<Vector3>();
    public Vector3[] allAiRots2 = Array.Empty<Vector3>();

    // Game time at which each car's playback began: scaled time, so a pause holds the cars.
    double _car1Start, _car2Start;

    protected override void Awake()
    {
        mee = this;
        if (!AdManager.instance.Exists())
        {
            GameLog.Error("Not From AdManager.. Testing TestingSelectedLevel=" + TestingSelectedLevel.ToString(CultureInfo.InvariantCulture));
            PrefStore.SetInt(GameEnum.SelectedLevel, TestingSelectedLevel);
            UIManager.CurrentSelectedLevel = TestingSelectedLevel;
            var (car1, car2) = TrackNamesFor(UIManager.CurrentSelectedLevel);
            LoadAICarsData(car1, car2);
        }
        previousLevel = UIManager.CurrentSelectedLevel;
    }

    protected override void Start()
    {
        if (!AdManager.instance.Exists()) GameLog.Info("Not From AdManager Scene..!");
        if (currentLV_Car1_XMLDATA.Length > 0) prepareAICar1();
        else waitTillCar1XML = true;
        if (currentLV_Car2_XMLDATA.Length > 0) prepareAICar2();
        else waitTillCar2XML = true;
    }

    protected override void Update()
    {
        if (waitTillCar1XML && currentLV_Car1_XMLDATA.Length > 0)
        {
            waitTillCar1XML = false;
            prepareAICar1();
        }
        if (waitTillCar2XML && currentLV_Car2_XMLDATA.Length > 0)
        {
            waitTillCar2XML = false;
            prepareAICar2();
        }
        if (AiCar1AreReady) AiCar1AreReady = Play(AiCar1, allAiPoses1, allAiRots1, _car1Start, ref ai1Counter);
        if (AiCar2AreReady) AiCar2AreReady = Play(AiCar2, allAiPoses2, allAiRots2, _car2Start, ref ai2Counter);
    }

    /// <summary>Shows a car's pose for the game time since its playback began; false once the track has ended.</summary>
    bool Play(Transform? car, Vector3[] poses, Vector3[] rots, double start, ref int counter)
    {
        if (car == null || car.gameObject.IsDestroyed) return false;
        counter = TrackPlayback.Show(car, poses, rots, Time.timeAsDouble - start);
        HideInFrontOfTheCamera(car);
        if (counter < poses.Length) return true;
        GameLog.Error("reached end frame AI");
        Destroy(car.gameObject);
        return false;
    }

    /// <summary>
    /// A ghost car closer to the follow camera than the player's own vehicle would sit between them and fill
    /// the screen (it passes through the player), so it is not drawn until it is out of the way.
    /// </summary>
    static void HideInFrontOfTheCamera(Transform car)
    {
        var camera = Camera.main;
        var player = M_PlayerController.max;
        if (camera == null || !player.Exists()) return;
        var eye = camera.transform.position;
        float toPlayer = Vector3.Distance(eye, player.transform.position);
        bool inTheWay = Vector3.Distance(eye, car.position) < toPlayer * 0.8f;
        if (car.gameObject.activeSelf == inTheWay) car.gameObject.SetActive(!inTheWay);
    }

    public void prepareAICar1()
    {
        AiCar1AreReady = false;
        ai1Counter = 0;
        _car1Start = Time.timeAsDouble;
        AiCar1 = Prepare(1, currentLV_Car1_XMLDATA, out allAiPoses1, out allAiRots1);
        if (AiCar1 == null) return;
        AiCar1AreReady = true;
        GameLog.Info("prepareAICarsForLevel Car1 is ready..!");
    }

    public void prepareAICar2()
    {
        AiCar2AreReady = false;
        ai2Counter = 0;
        _car2Start = Time.timeAsDouble;
        AiCar2 = Prepare(2, currentLV_Car2_XMLDATA, out allAiPoses2, out allAiRots2);
        if (AiCar2 == null) return;
        AiCar2AreReady = true;
    }

    /// <summary>Reads a car's track and makes its car from a template picked at random; null leaves the car out.</summary>
    Transform? Prepare(int car, string document, out Vector3[] poses, out Vector3[] rots)
    {
        var fault = TrackReader.Read(document, out poses, out rots, out var why);
        if (fault == TrackFault.Mismatch)
        {
            GameLog.Error("AiCars Pos and Rots mismatch..!");
            return null;
        }
        if (fault == TrackFault.Invalid)
        {
            GameLog.Error("AiCar" + car + " track rejected: " + why);
            return null;
        }
        if (AICarsRefs.Length < 2 || poses.Length < 2) return null;
        var template = AICarsRefs[GameRandom.Range(0, AICarsRefs.Length)];
        var copy = template != null ? GameObject.Instantiate(template, transform.root, worldPositionStays: true) : null;
        if (copy == null)
        {
            GameLog.Error("Creating AiCar" + car + " error");
            return null;
        }
        copy.name = "AiCar" + car;
        copy.SetActive(true);
        TrackPlayback.Show(copy.transform, poses, rots, 0);
        return copy.transform;
    }

    /// <summary>The two track names of a level: "c1"/"c2", or "c3"/"c4" when the same level is entered twice in a row.</summary>
    public static (string Car1, string Car2) TrackNamesFor(int level)
    {
        var stem = "aicardata" + level.ToString(CultureInfo.InvariantCulture);
        return level == previousLevel ? (stem + "c3", stem + "c4") : (stem + "c1", stem + "c2");
    }

    /// <summary>
    /// The download address of a track. A storage server answers <c>NAME.xml?alt=media</c>; a <c>content:</c>
    /// address names the file itself, so it drops the query and reads <c>NAME.xml</c>.
    /// </summary>
    public static string TrackAddress(string name)
    {
        var address = xmlServerLink + name + mediaLinkText;
        if (!address.StartsWith(ContentScheme, StringComparison.Ordinal)) return address;
        int query = address.IndexOf('?');
        return query < 0 ? address : address[..query];
    }

    const string ContentScheme = "content:";

    /// <summary>
    /// Takes the remote setting "xmlServerLink" as the download base when it is an http(s) address; any other
    /// value is refused with one log line and the tracks stay where they were. An empty value is no setting.
    /// </summary>
    public static bool UseRemoteServerLink(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            xmlServerLink = value;
            return true;
        }
        GameLog.Warning("remote xmlServerLink refused: not an http(s) address; tracks still come from " + xmlServerLink);
        return false;
    }

    /// <summary>The stand-alone path's own downloads; unlike the online-services manager's they keep the held data until they land.</summary>
    public void LoadAICarsData(string Car1Link, string car2Link)
    {
        getCar1(Car1Link);
        getCar2(car2Link);
    }

    public void getCar1(string path) => Download(1, path, "c1 xml ready..!");

    public void getCar2(string path) => Download(2, path, "c2 xml ready..!");

    /// <summary>
    /// One GET of a car's track through the request layer; the text lands in the car's data static, a failure
    /// leaves it empty for this level.
    /// </summary>
    internal static void Download(int car, string name, string? readyLog)
    {
        int request = car == 1 ? ++_car1Request : ++_car2Request;
        Requests.Layer.GetText(TrackAddress(name), DownloadKind.Track, result =>
        {
            if (request != (car == 1 ? _car1Request : _car2Request)) return;
            // An empty answer counts as a failed download: held as data it would only read as "not here yet",
            // and the car would wait for the whole level without a word.
            if (!result.Ok || result.Text.Length == 0)
            {
                GameLog.Error("xml" + car + " loading Errir..! " + (result.Ok ? "the answer is empty" : result.Error));
                return;
            }
            if (car == 1) currentLV_Car1_XMLDATA = result.Text;
            else currentLV_Car2_XMLDATA = result.Text;
            if (readyLog != null) GameLog.Info(readyLog);
        });
    }

    internal static void ResetStatics()
    {
        mee = null;
        currentLV_Car1_XMLDATA = "";
        currentLV_Car2_XMLDATA = "";
        previousLevel = -1;
        xmlServerLink = DefaultServerLink;
        mediaLinkText = DefaultMediaLinkText;
        _car1Request = _car2Request = 0;
    }
}
