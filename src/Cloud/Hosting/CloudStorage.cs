/*
 * Registers the storage singletons as factories, so nothing is opened until a service is first
 * resolved. Each store factory reads the options through the given delegate and takes PostgreSQL
 * when a connection string is set, otherwise a SQLite file in the data folder. The revocation list
 * and its watcher build on the account store chosen that way.
 */
using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Storage.Postgres;
using DisasterDash.Cloud.Storage.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Chooses where the tree and the accounts live, once at start: SQLite files in the data folder, or PostgreSQL.</summary>
internal static class CloudStorage
{
    public static IServiceCollection AddCloudStorage(this IServiceCollection services, Func<IServiceProvider, CloudOptions> options)
    {
        // Runs only when a PostgreSQL store asks for it, hence the null-forgiving mark: with
        // SQLite this factory is not called by the stores. Both PostgreSQL stores share the one
        // instance.
        services.AddSingleton(sp => PostgresDatabase.Open(options(sp).Postgres!));
        services.AddSingleton<TreeStore>(sp =>
        {
            var settings = options(sp);
            var logger = sp.GetRequiredService<ILoggerFactory>().CreateLogger<TreeStore>();
            return settings.Postgres != null
                ? new PostgresTreeStore(sp.GetRequiredService<PostgresDatabase>(), settings.Store, logger)
                : new SqliteTreeStore(Path.Combine(settings.DataDir, SqliteTreeStore.FileName), settings.Store, logger);
        });
        services.AddSingleton<AccountStore>(sp =>
        {
            var settings = options(sp);
            var lifetime = TimeSpan.FromDays(settings.Auth.SessionLifetimeDays);
            return settings.Postgres != null
                ? new PostgresAccountStore(sp.GetRequiredService<PostgresDatabase>(), lifetime,
                    sp.GetRequiredService<ILoggerFactory>().CreateLogger<AccountStore>())
                : new SqliteAccountStore(Path.Combine(settings.DataDir, SqliteAccountStore.FileName), lifetime,
                    sp.GetRequiredService<ILoggerFactory>().CreateLogger<AccountStore>());
        });
        // One shared instance: the watcher is given the same list that TokenService checks tokens
        // against.
        services.AddSingleton(sp => new SessionRevocations(sp.GetRequiredService<TimeProvider>(), options(sp).Auth));
        services.AddSingleton(sp => new RevocationWatcher(sp.GetRequiredService<AccountStore>(), sp.GetRequiredService<SessionRevocations>(),
            options(sp).Auth, sp.GetRequiredService<ILoggerFactory>().CreateLogger<RevocationWatcher>()));
        // Forwards to the singleton above, so the host runs the very watcher that MapCloudApi has
        // already loaded, not a second one.
        services.AddHostedService(sp => sp.GetRequiredService<RevocationWatcher>());
        return services;
    }
}
