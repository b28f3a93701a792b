using PadHop.Engine;

/// <summary>The staged build-ups of screens and popups switch an element on and run its show transition.</summary>
public static class ViewShowExtensions
{
    /// <summary>Activates the view's object and runs its show transition.</summary>
    public static void ActivateAndShow(this QZUIView view)
    {
        view.gameObject.SetActive(true);
        view.ShowView();
    }

    /// <summary>Activates the button's object and runs the show transition of its view, if it has one.</summary>
    public static void ActivateAndShow(this QZUIButton button)
    {
        button.gameObject.SetActive(true);
        button.GetComponent<QZUIView>()?.ShowView();
    }
}
