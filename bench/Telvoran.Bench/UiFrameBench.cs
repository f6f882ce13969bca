/*
 * Builds a menu-like canvas in a headless engine and times its steady frames. The scene is made
 * once, stepped once and given a fixed pointer; after that the local Frame function changes the
 * ring, steps the host and fetches the draw list. FrameTiming runs that function first to warm up
 * and then to measure, so both phases do the same work.
 */
using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// A menu-sized UI (a level grid of 60 buttons with labels, a panel of texts, a ring timer, pulsing
/// tweens, the pointer over a button): cost of one headless frame plus building the draw list, and
/// the bytes allocated per steady-state frame.
/// </summary>
public sealed class UiFrameBench : IBenchmark
{
    public string Name => "ui-frame";

    public void Run()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var grid = new GameObject("Panel_LevelSelection", canvas.transform);
        grid.AddComponent<UIRect>().Stretch(40, 80, 40, 40);
        grid.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        GameObject? firstButton = null;
        for (int i = 0; i < 60; i++)
        {
            var b = new GameObject("OnLevelSelection_Click " + i, grid.transform);
            // Ten columns 118 apart and rows 90 apart, by integer division: i = 23 is column 3,
            // row 2, so x = 374 and y = -200.
            b.AddComponent<UIRect>().Anchored(new Vector2(0, 1), 100, 60, 20 + (i % 10) * 118, -20 - (i / 10) * 90);
            b.AddComponent<Image>().cornerRadius = 8;
            b.AddComponent<Button>().onClick.AddListener(() => { });
            var label = new GameObject("Text", b.transform);
            label.AddComponent<UIRect>().Stretch();
            var t = label.AddComponent<Text>();
            t.text = "Level " + (i + 1);
            t.alignment = TextAnchor.MiddleCenter;
            t.effect = TextEffect.Outline;
            firstButton ??= b;
            // Picks buttons 0, 20 and 40. Ping-pong tweens keep running, so the measured frames
            // always include tween work.
            if (i % 20 == 0)
                iTween.ScaleBy(b, iTween.Hash("x", 1.1f, "y", 1.1f, "time", 0.2f, "loopType", iTween.LoopType.pingPong, "easeType", "easeInOutSine"));
        }
        var ring = new GameObject("img", canvas.transform);
        ring.AddComponent<UIRect>().Centered(160, 160, 500, 250);
        var ringImage = ring.AddComponent<Image>();
        ringImage.type = ImageType.Filled;
        var info = new GameObject("Desc", canvas.transform);
        info.AddComponent<UIRect>().Centered(500, 200, 0, 250);
        info.AddComponent<Text>().text = "Thank You For Downloading,\n Claim Your Welcome Bonus Of 500 Coins,\nCome back tomorrow for surprising GIFT.";

        // One step runs before the button's rectangle is read to place the pointer, which then
        // stays there for all frames.
        host.Step();
        engine.Input.SetPointer(engine.UI.ComputeCanvasRect(firstButton!).center);

        const int frames = 3000;
        int items = 0, tick = 0;
        void Frame()
        {
            // Cycles from 0 to 59/60 and wraps, so the ring differs from the frame before each
            // time and cannot settle into an unchanged image.
            ringImage.fillAmount = (tick++ % 60) / 60f;
            host.Step();
            // Fetching the list is part of the timed work; the count kept for printing is that of
            // the last frame.
            items = engine.UI.GetDrawList().Count;
        }
        FrameTiming.WarmUp(Frame);
        var figures = FrameTiming.Measure(frames, Frame);

        Console.WriteLine($"draw items per frame: {items}");
        Console.WriteLine($"frame + draw list: {figures}");
    }
}
