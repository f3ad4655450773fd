using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Finding the named widgets of a view's tree, for the host's own screens.</summary>
internal static class ViewWidgets
{
    public static T? Find<T>(GameObject? view, string name) where T : class =>
        view is null ? null : view.Transform.Name == name ? view.GetComponent<T>() : view.Transform.FindDeep(name)?.GameObject.GetComponent<T>();

    public static GameObject? FindObject(GameObject? view, string name) => view?.Transform.FindDeep(name)?.GameObject;

    /// <summary>Sets a label's text when the view has that label.</summary>
    public static void SetText(GameObject? view, string name, string text)
    {
        if (Find<UILabel>(view, name) is { } label) label.text = text;
    }
}
