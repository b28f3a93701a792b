using PadHop.Engine;

/// <summary>One transition of a <see cref="QZUIView"/>: the animation asset it plays (copied by
/// <see cref="Init"/>), and the lists invoked when its start delay has passed and when it has ended.</summary>
public class QZUIViewBehavior
{
    /// <summary>The designer-set asset.</summary>
    public UIAnimationData? uIAnimationData;
    /// <summary>The private copy the view plays.</summary>
    public UIAnimation? Animation;
    public CallbackList onCallback_Start = new();
    public CallbackList onCallback_Completed = new();

    /// <summary>Takes a private copy of the asset's record (none when there is no asset).</summary>
    public void Init() => Animation = uIAnimationData?.Animation.Copy();
}
