using Telvoran.Game;

namespace Telvoran.Desktop.Wiring;

/// <summary>
/// The testing entry of the command line: once the menu is up, close an open welcome gift without claiming
/// it, choose the level and the vehicle and press Select, as a player would (locks are not applied).
/// </summary>
public sealed class LaunchDirector : Component
{
    int _level, _vehicle;
    bool _done;

    public static void Install(int level, int vehicle)
    {
        StartupScene.Building += () =>
        {
            var go = new GameObject("LaunchDirector");
            var d = go.AddComponent<LaunchDirector>();
            d._level = level;
            d._vehicle = vehicle;
            go.AddComponent<KeepAcrossScenes>();
        };
    }

    protected override void Update()
    {
        if (_done) return;
        var ui = UIManager.mee;
        if (!ui.Exists() || !ui.gameObject.activeInHierarchy || !ui.IsInitialized) return;
        _done = true;
        if (WelcomeGiftPage.instance.Exists() && WelcomeGiftPage.instance.gameObject.activeInHierarchy) WelcomeGiftPage.instance.CloseNow();
        GameLog.Info("launch: level " + _level + " with vehicle " + _vehicle);
        ui.OnLevelSelection_Click(_level);
        if (_vehicle >= 0 && _vehicle < UIManager.SlotNames.Length) ui.OnWeaponClick(UIManager.SlotNames[_vehicle]);
        else UIManager.CurrentSelectedWeapon = _vehicle;
        ui.OnButtonClick("Select");
        Destroy(gameObject);
    }
}
