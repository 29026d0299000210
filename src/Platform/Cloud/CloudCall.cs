/*
 * Starts the given call on the thread pool and awaits it inside a try, so an exception thrown
 * before its first await, such as a refused value during JSON writing, also becomes a result. The
 * pool task gets no token: an already cancelled one would otherwise yield a cancelled task instead
 * of a cancelled result.
 */
namespace DisasterDash.Platform.Cloud;

/// <summary>Runs a cloud call on the thread pool and turns anything it throws into a failed result, so no task faults.</summary>
internal static class CloudCall
{
    public static Task<CloudResult<T>> Run<T>(Func<Task<CloudResult<T>>> call, CancellationToken ct) =>
        Task.Run(async () =>
        {
            try
            {
                return await call().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                // Only the caller's own token counts as cancellation; an
                // OperationCanceledException from elsewhere falls through to the failure below,
                // with no HTTP status.
                return CloudResult<T>.Cancellation();
            }
            catch (Exception ex)
            {
                return CloudResult<T>.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}"));
            }
        }, CancellationToken.None);

    public static Task<CloudResult> Run(Func<Task<CloudResult>> call, CancellationToken ct) =>
        Task.Run(async () =>
        {
            try
            {
                return await call().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return CloudResult.Cancellation();
            }
            catch (Exception ex)
            {
                return CloudResult.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}"));
            }
        }, CancellationToken.None);
}
