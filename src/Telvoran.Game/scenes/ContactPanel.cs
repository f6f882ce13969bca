namespace Telvoran.Game;

/// <summary>
/// The contact panel of the level-complete page: after the levels the remote settings name, it invites the
/// player to write to the support team, and thanks them once they have.
/// </summary>
public static class ContactPanel
{
    public static KroContactUS Build(Transform page)
    {
        // Left of the result panel: the level's horn, fog and siren buttons and the video frame take the right.
        var box = UiKit.Box(page, nameof(KroContactUS), UiKit.PanelColor, 22).At(UiKit.TopLeft, 280, 180, 24, -110);
        var contact = box.AddComponent<KroContactUS>();
        contact.onlyInSomeLevels = true;

        var write = UiKit.Group(box.transform, nameof(KroContactUS.writeReview));
        UiKit.Label(write.transform, "WriteText", "How were the ramps?\nTell our team!", 20, Color.white).At(UiKit.Top, 260, 70, 0, -14);
        UiKit.Button(write.transform, nameof(KroContactUS.openContactUs), "WRITE TO US", Color.FromHex(0x2E7D32), () =>
        {
            contact.openContactUs();
            contact.switchToReward();
        }, 22).At(UiKit.Bottom, 220, 56, 0, 20);
        contact.writeReview = write;

        var thanks = UiKit.Group(box.transform, nameof(KroContactUS.giveReward));
        UiKit.Label(thanks.transform, "ThanksText", "Thanks for writing!\nWe read every message.", 20, UiKit.Accent).At(UiKit.Top, 260, 70, 0, -14);
        UiKit.Button(thanks.transform, nameof(KroContactUS.switchToWriting), "WRITE AGAIN", UiKit.PanelLight, contact.switchToWriting, 20)
            .At(UiKit.Bottom, 220, 56, 0, 20);
        contact.giveReward = thanks;
        thanks.SetActive(false);
        return contact;
    }
}
