namespace Ironshift.Platform.Core;

/// <summary>
/// Hears of the changes that decide whether, where and with what an object is drawn, so a renderer that keeps its own
/// list of a city's thousands of drawables looks again only at the objects that changed instead of reading every one
/// of them each frame. Set on a scene as its <see cref="Scene.DrawWatcher"/>.
/// </summary>
public interface IDrawWatcher
{
    /// <summary>
    /// Something about <paramref name="go"/> changed: one of its components was switched on or off, went out of play or
    /// came back; the object became active or inactive, or left play or came back; a mesh renderer of it got another
    /// mesh or material; or its transform (or an ancestor's) moved while <see cref="Transform.WatchedForDrawing"/> is set.
    /// Called on the game thread, often: keep it to noting the object.
    /// </summary>
    void Changed(GameObject go);
}
