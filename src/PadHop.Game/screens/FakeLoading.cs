using PadHop.Engine;

/// <summary>
/// Animates the loading screen's label: "Loading" with its dots typed in one after another, the
/// cycle starting again every 2 seconds. Does nothing on an object without a text label.
/// </summary>
public class FakeLoading : Behaviour
{
    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label.text = "Loading";
        Tween.Typing(() => label.text, s => label.text = s, "Loading...", 2f)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetTarget(label);
    }
}
