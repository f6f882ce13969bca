namespace Telvoran.Game;

/// <summary>
/// A button that runs one operation of the advert manager: when the scene starts it adds its click to the
/// button on its own object; a click logs and runs the operation, or warns when there is no advert manager
/// (a scene started on its own).
/// </summary>
public abstract class AdManagerButton : Component
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            GameLog.Warning(GetType().Name + " on " + gameObject.name + " has no button");
            return;
        }
        button.onClick.AddListener(Click);
    }

    public void Click()
    {
        GameLog.Info(GetType().Name + " clicked");
        if (AdManager.instance.Exists()) Run(AdManager.instance);
        else GameLog.Warning("No advert manager: " + GetType().Name + " does nothing");
    }

    protected abstract void Run(AdManager manager);
}
