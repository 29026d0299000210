using DisasterDash.CloudServer;
using DisasterDash.Cloud.Hosting;

// The shared cloud server: dotnet run --project src/CloudServer -- --urls http://127.0.0.1:PORT --data-dir DIR
var builder = WebApplication.CreateSlimBuilder(args);
StandaloneDefaults.Apply(builder.Configuration);
builder.Configuration.AddCommandLine(args, CloudServiceExtensions.SwitchMappings);
builder.AddCloudService();

var app = builder.Build();
app.MapCloudApi();
app.Run();
