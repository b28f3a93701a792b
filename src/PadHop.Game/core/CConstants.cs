namespace Corbel;

/// <summary>Menu paths of the development tools; nothing at run time reads them.</summary>
public static class CConstants
{
    public const string ROOT_MENU = "DevTools/Define Symbol/";
    public const string ASSETS_MENU = "Assets/Corbel/";
}
