namespace Telvoran.Game;

/// <summary>
/// A level's content: when its copy is made active, it reads its course file and builds the course under
/// itself before the mission record wakes, so the vehicle can be placed at the start point. A course file
/// that cannot be read leaves the level empty with one error line naming the file and the field.
/// </summary>
public sealed class LevelContent : Component
{
    public static LevelContent? Current { get; private set; }

    public int levelIndex;

    public CourseLayout? Layout { get; private set; }
    public CourseLevel? Level { get; private set; }
    public LevelError? Error { get; private set; }

    protected override void Awake()
    {
        Current = this;
        var result = LevelCatalog.Load(levelIndex);
        if (result.Error != null)
        {
            Error = result.Error;
            GameLog.Error("Level " + levelIndex + " cannot start: " + result.Error);
            return;
        }
        Layout = result.Layout;
        Level = result.Level;
        var mission = GetComponent<MissionController>();
        if (mission != null) CourseSceneBuilder.Build(Layout!, Level!, transform, mission);
    }

    internal static void ResetStatics() => Current = null;
}
