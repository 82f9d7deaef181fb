using StarlightDice.Engine;

namespace StarlightDice.Services;

/// <summary>
/// Marks the object of a scene that stands for push messages. It has no behaviour of its own: this game sends
/// no push messages, and its reminders are local (<see cref="Notifications.LocalNotifications"/>).
/// </summary>
public sealed class PushManager : Component
{
}
