using Microsoft.AspNetCore.Builder;

namespace Vantorel.Services.Server;

internal sealed partial class Endpoints
{
    private void MapCrossPromo(WebApplication app) { }
}
