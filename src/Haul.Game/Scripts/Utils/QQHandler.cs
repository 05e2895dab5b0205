namespace Haul;

/// <summary>The chat-group plug-in bridge. Joining needs the Android plug-in; elsewhere the call only says so.</summary>
public class QQHandler : Behaviour
{
    /// <summary>Asks the chat-group plug-in to join the group of <paramref name="groupKey"/>.</summary>
    public static void CallJoinQQGroup(string groupKey) => Log.Info("当前不是 Android 平台");
}
