namespace Telvoran.Game;

/// <summary>In tester mode, F9 shows or hides the in-game log console.</summary>
public sealed class LogConsoleKey : Component
{
    public const KeyCode ToggleKey = KeyCode.F9;

    protected override void Update()
    {
        if (!Firebase_Manager_qx.kroTester || !Input.GetKeyDown(ToggleKey)) return;
        var console = Firebase_Manager_qx.mee.Exists() ? Firebase_Manager_qx.mee.loggerObj : null;
        console?.SetActive(!console.activeSelf);
    }
}
