using Glint.Backend;

var settings = BackendSettings.FromArgs(args, out var error);
if (error != null)
{
    Console.Error.WriteLine("glint-backend: " + error);
    return 2;
}
try
{
    var app = await BackendApp.BuildAsync(args, settings);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException or ArgumentException)
{
    // The usual causes: the database cannot be reached or opened, a bad configuration file, a port in use.
    Console.Error.WriteLine("glint-backend: " + e.Message);
    return 1;
}
