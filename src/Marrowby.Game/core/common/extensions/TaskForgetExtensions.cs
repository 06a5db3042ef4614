using System.Globalization;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Code.Common.Extensions;

/// <summary>
/// Fire-and-forget for work whose failure must not stop the game: a failure is logged as an ordinary error (never as
/// an exception, so it never opens the error screen) and cancellation is silent.
/// </summary>
public static class TaskForgetExtensions
{
    private const string NonFatalFormat = "[Non-fatal async] {0}";

    public static void ForgetNonFatal(this Task task) => task.RunNonFatal().Forget();

    public static void ForgetNonFatal<T>(this Task<T> task) => ((Task)task).RunNonFatal().Forget();

    public static void ForgetNonFatal(this ValueTask task) => task.RunNonFatal().Forget();

    public static void ForgetNonFatal<T>(this ValueTask<T> task) => task.RunNonFatal().Forget();

    public static async Task RunNonFatal(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            LogNonFatal(e);
        }
    }

    public static Task RunNonFatal<T>(this Task<T> task) => ((Task)task).RunNonFatal();

    public static async Task RunNonFatal(this ValueTask task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            LogNonFatal(e);
        }
    }

    public static async Task RunNonFatal<T>(this ValueTask<T> task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            LogNonFatal(e);
        }
    }

    private static void LogNonFatal(Exception e) =>
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, NonFatalFormat, e));
}
