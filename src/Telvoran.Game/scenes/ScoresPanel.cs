/*
 * Builds the score page under the given canvas and returns it hidden, so the caller shows it by
 * activating the returned object. A PlayerScores component on the panel does the work: Build hands
 * it the score text, the name input and the status line, and SUBMIT and GET SCORE call its
 * methods. CLOSE only deactivates the page, so its objects remain for the next opening.
 */
namespace Telvoran.Game;

/// <summary>The score service's screen: a score, a name to type, submit and look up. Hidden until opened.</summary>
public static class ScoresPanel
{
    public const int NameLimit = 24;

    // Characters the database takes for no key; dropped as they are typed, so any name typed can be sent.
    const string RefusedInNames = ".#$[]/";

    public static GameObject Build(Transform canvas)
    {
        var page = UiKit.Dimmer(canvas, "ScoresPage");
        var box = UiKit.Box(page.transform, "ScoresPanel", UiKit.PanelColor, 26).At(UiKit.Center, 560, 440);
        var scores = box.AddComponent<PlayerScores>();
        UiKit.Label(box.transform, "ScoresTitle", "SCORES", 40, UiKit.Accent).At(UiKit.Top, 520, 60, 0, -18);
        scores.scoreText = UiKit.Label(box.transform, "scoreText", "Score: ", 36, Color.white).At(UiKit.Top, 520, 54, 0, -86);

        UiKit.Label(box.transform, "NameCaption", "PLAYER NAME", 18, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Center, 440, 26, 0, 38);
        var field = UiKit.Box(box.transform, "nameText", UiKit.PanelLight, 12).At(UiKit.Center, 440, 56, 0, 0);
        var input = field.AddComponent<InputField>();
        input.targetGraphic = field.GetComponent<Image>();
        input.characterLimit = NameLimit;
        input.textComponent = UiKit.Label(field.transform, "Text", "", 26, Color.white, TextAnchor.MiddleLeft, false).Fill(14, 0, 14, 0);
        input.placeholder = UiKit.Label(field.transform, "Placeholder", "type your name", 24, UiKit.Muted, TextAnchor.MiddleLeft, false).Fill(14, 0, 14, 0);
        input.onValueChanged.AddListener(v =>
        {
            // Writes back only when a refused character is present, so the assignment cannot keep
            // setting off this listener: "a.b#1" becomes "ab1", which then passes the test
            // untouched.
            if (v.IndexOfAny(RefusedInNames.ToCharArray()) >= 0) input.text = string.Concat(v.Where(c => !RefusedInNames.Contains(c)));
        });
        scores.nameText = input;

        scores.statusText = UiKit.Label(box.transform, "statusText", "", 20, UiKit.Muted, TextAnchor.MiddleCenter, false).At(UiKit.Center, 520, 30, 0, -48);
        // The three buttons are 170 wide with centres 180 apart, leaving gaps of 10; the outer
        // edges lie 265 from the middle, within the panel's half width of 280.
        UiKit.Button(box.transform, nameof(PlayerScores.OnSubmit), "SUBMIT", UiKit.Good, scores.OnSubmit, 24).At(UiKit.Bottom, 170, 60, -180, 30);
        UiKit.Button(box.transform, nameof(PlayerScores.OnGetScore), "GET SCORE", UiKit.Calm, scores.OnGetScore, 24).At(UiKit.Bottom, 170, 60, 0, 30);
        UiKit.Button(box.transform, "CloseScores", "CLOSE", UiKit.PanelLight, () => page.SetActive(false), 24).At(UiKit.Bottom, 170, 60, 180, 30);
        page.SetActive(false);
        return page;
    }
}
