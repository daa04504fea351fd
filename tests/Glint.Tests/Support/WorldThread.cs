namespace Glint.Tests.Support;

/// <summary>
/// The game's world and its statics belong to the thread that made it; an awaited task may resume the test on
/// another thread, away from its game. A test that waits on outside work mid-game waits here instead.
/// </summary>
public static class WorldThread
{
    public static void Wait(Task task) => task.GetAwaiter().GetResult();

    public static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
