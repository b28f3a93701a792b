using System.Text.Json;
using PadHop.Engine;

/// <summary>
/// Reads and writes JSON arrays of records through a one-member wrapper object ({"list": …} or
/// {"array": …}), the shape the catalogue parser expects. Public fields and properties are both
/// read; member names match exactly; unknown members are ignored. A text that does not parse gives
/// null, after an error log line naming the element type.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private sealed class ListWrapper<T> { public List<T>? list { get; set; } }
    private sealed class ArrayWrapper<T> { public T[]? array { get; set; } }

    /// <summary>The JSON array text as a list, or null (with an error line) when it does not parse.</summary>
    public static List<T>? GetJsonList<T>(string? json) =>
        Parse<ListWrapper<T>, T>("{\"list\":" + json + "}")?.list;

    /// <summary>The JSON array text as an array, or null (with an error line) when it does not parse.</summary>
    public static T[]? GetJsonArray<T>(string? json) =>
        Parse<ArrayWrapper<T>, T>("{\"array\":" + json + "}")?.array;

    /// <summary>The list as a JSON array text.</summary>
    public static string ListToJson<T>(List<T> list)
    {
        string wrapped = JsonSerializer.Serialize(new ListWrapper<T> { list = list }, Options);
        return wrapped.Substring(8, wrapped.Length - 9);
    }

    /// <summary>The array as a JSON array text.</summary>
    public static string ArrayToJson<T>(T[] array)
    {
        string wrapped = JsonSerializer.Serialize(new ArrayWrapper<T> { array = array }, Options);
        return wrapped.Substring(9, wrapped.Length - 10);
    }

    private static TWrapper? Parse<TWrapper, T>(string wrapped) where TWrapper : class
    {
        try
        {
            return JsonSerializer.Deserialize<TWrapper>(wrapped, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error(typeof(T).Name);
            return null;
        }
    }
}
