using DisasterDash.CloudServer;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Storage;

// The shared cloud server:
//   dotnet run --project src/CloudServer -- --urls http://127.0.0.1:PORT [--data-dir DIR]
//   dotnet run --project src/CloudServer -- --urls URL --postgres "Host=...;Port=...;Username=...;Database=..." --secrets FILE
var builder = WebApplication.CreateSlimBuilder(args);
StandaloneDefaults.Apply(builder.Configuration);
builder.Configuration.AddCommandLine(args, CloudServiceExtensions.SwitchMappings);
builder.AddCloudService();

var app = builder.Build();
try
{
    app.MapCloudApi();
}
catch (DataFileException error)
{
    // A data file the server cannot use: one line that says which and what to do; the file stays where it is.
    Console.Error.WriteLine("cloud server: " + error.Message);
    return 2;
}

app.Run();
return 0;
