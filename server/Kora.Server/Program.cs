var app = WebApplication.CreateBuilder(args).Build();
app.MapGet("/", () => Results.Json(new { CODE = 1 }));
app.Run();
