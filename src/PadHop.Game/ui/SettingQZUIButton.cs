/// <summary>The one switch that closes every <see cref="QZUIButton"/> at once: false while a blocking
/// click is being played out. Read and written only by the buttons.</summary>
public static class SettingQZUIButton
{
    public static bool isClickAvaiable = true;
}
