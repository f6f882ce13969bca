namespace Telvoran.Game;

/// <summary>The online-services manager's part in the opponents: it downloads the selected level's two tracks.</summary>
public partial class Firebase_Manager_qx
{
    /// <summary>Asks for the selected level's tracks; called right after the level scene is asked for.</summary>
    public static void LoadAICARS_Data_ForThisLevels()
    {
        var (car1, car2) = AiCars_Manager_qx.TrackNamesFor(UIManager.CurrentSelectedLevel);
        if (mee.Exists()) mee.LoadAICarsData(car1, car2);
    }

    public void LoadAICarsData(string Car1Link, string car2Link)
    {
        AiCars_Manager_qx.currentLV_Car1_XMLDATA = "";
        getCar1(Car1Link);
        AiCars_Manager_qx.currentLV_Car2_XMLDATA = "";
        getCar2(car2Link);
    }

    public void getCar1(string path) => AiCars_Manager_qx.Download(1, path, readyLog: null);

    public void getCar2(string path) => AiCars_Manager_qx.Download(2, path, readyLog: null);
}
