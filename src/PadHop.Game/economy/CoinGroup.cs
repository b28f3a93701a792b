using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Shows the player's coin total on a label and bounces the label each time the total changes. From
/// its first frame until it is destroyed it follows <see cref="Config.OnChangeCoin"/>; it never
/// changes the total itself.
/// </summary>
public class CoinGroup : Behaviour
{
    /// <summary>The label showing the total.</summary>
    public Text txtCoin;

    protected override void Start()
    {
        Config.OnChangeCoin += OnChangeCoin;
        ShowCoin();
    }

    protected override void OnDestroy() => Config.OnChangeCoin -= OnChangeCoin;

    /// <summary>The total changed: show it again (the argument is not used; the total is read from <see cref="Config.currCoin"/>).</summary>
    public void OnChangeCoin(float coinValue) => ShowCoin();

    /// <summary>Restarts the bounce from scale 1 and shows the whole coins of the total.</summary>
    public void ShowCoin()
    {
        var t = txtCoin.transform;
        t.KillTweens();
        t.localScale = Vector3.One;
        t.PunchScale(new Vector3(0f, 0.3f, 0f), 0.2f, 10, 2f).SetEase(Ease.InOutBack).SetRelative().SetLoops(3, LoopType.Restart);
        txtCoin.text = string.Format(CultureInfo.InvariantCulture, "{0}", (int)MathF.Floor(Config.currCoin));
    }
}
