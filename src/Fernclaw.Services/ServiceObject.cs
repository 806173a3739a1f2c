using System.Text.Json;
using System.Text.Json.Serialization;
using Fernclaw.Engine;

namespace Fernclaw.Services;

/// <summary>What the local stand-ins share: one kept-alive object per service and world, and how their settings files read.</summary>
internal static class ServiceObject
{
    /// <summary>The world's <typeparamref name="T"/>, made on its own kept-alive object named <paramref name="name"/> on first use.</summary>
    public static T For<T>(World world, string name) where T : Behaviour, new()
    {
        var s = world.Services.Get<T>();
        if (s is not null) return s;
        var go = world.CreateObject(name);
        world.DontDestroyOnLoad(go);
        s = go.AddComponent<T>();
        world.Services.Set(s);
        return s;
    }

    /// <summary>Settings files: any case, comments and trailing commas allowed, an unknown key is an error (a typo is not silently ignored).</summary>
    public static readonly JsonSerializerOptions SettingsJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };
}
