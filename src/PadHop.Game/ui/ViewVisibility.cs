/// <summary>Where a view is in its show / hide cycle. A new view is <see cref="Visible"/> until its
/// first transition ends.</summary>
public enum ViewVisibility
{
    Visible = 0,
    NotVisible = 1,
    Hiding = 2,
    Showing = 3,
}
