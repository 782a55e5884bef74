using Tovik.Engine;

namespace Tovik;

/// <summary>
/// One shared popup, registered once: its template, what <see cref="PopupManager"/> loads, the
/// <c>--show</c> row and the developer panel's button all come from here.
/// </summary>
/// <param name="Key">The template's key, also the popup type's name.</param>
/// <param name="Type">The popup component the template carries.</param>
/// <param name="Build">Builds the template.</param>
public sealed record PopupRegistration(string Key, Type Type, Func<SceneObject> Build)
{
    /// <summary>The name typed after <c>--show</c>; null leaves the popup out of it.</summary>
    public string? ShowName { get; init; }

    /// <summary>The help's line for <see cref="ShowName"/>.</summary>
    public string About { get; init; } = "";

    /// <summary>Opens the popup with sample content for <c>--show</c>.</summary>
    public Action<UnitTestPopup>? Show { get; init; }

    /// <summary>The term of the developer panel's button; null leaves the popup off the panel.</summary>
    public string? DeveloperTerm { get; init; }

    /// <summary>What the developer panel's button opens; <see cref="Show"/> unless a popup wants another sample there.</summary>
    public Action<UnitTestPopup>? DeveloperShow { get; init; }

    /// <summary>Runs once the popup is created, before the next one loads: for data it needs from the assets.</summary>
    public Func<PopupBase, AddressableManager, Task>? Loaded { get; init; }

    /// <summary>The registration of popup <typeparamref name="T"/>, keyed by its type's name.</summary>
    public static PopupRegistration Of<T>(Func<SceneObject> build)
        where T : PopupBase => new(typeof(T).Name, typeof(T), build);
}
