using DisasterDash.Cloud.Identity;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Registers the local identity provider's accounts, attempt counts and sign-in.</summary>
internal static class IdentityServices
{
    public static void Add(IServiceCollection services)
    {
        services.AddSingleton(sp => new ProviderAccountStore(Path.Combine(Options(sp).DataDir, ProviderAccountStore.FileName)));
        services.AddSingleton(sp => new SignInAttempts(Options(sp).Identity, sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton(sp => new ProviderSignIn(sp.GetRequiredService<ProviderAccountStore>(), sp.GetRequiredService<SignInAttempts>(),
            sp.GetRequiredService<IdentityProvider>(), Options(sp).Identity, sp.GetRequiredService<TimeProvider>()));
    }

    // The options with the data folder made absolute (CloudServiceExtensions prepares them before anything opens a file).
    private static CloudOptions Options(IServiceProvider services) => services.GetRequiredService<CloudServiceExtensions.PreparedOptions>().Value;
}
