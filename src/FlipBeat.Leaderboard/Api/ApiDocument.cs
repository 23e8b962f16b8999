using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace FlipBeat.Leaderboard.Api;

/// <summary>The OpenAPI document at <c>/openapi/v1.json</c>, made from the endpoints' own descriptions.</summary>
public static class ApiDocument
{
    public const string Path = "/openapi/v1.json";

    public static void AddTo(IServiceCollection services)
    {
        // The document describes the bodies with the same serializer settings the endpoints use.
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJsonContext.Default));
        services.AddOpenApi(options => options.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "FlipBeat leaderboard";
            document.Info.Version = "1";
            document.Info.Description = "Each player name's best score, and the best of them, best first.";
            return Task.CompletedTask;
        }));
    }

    public static void Map(WebApplication app) => app.MapOpenApi(Path);

    /// <summary>
    /// The body the endpoint reads by hand. Not as Accepts metadata: routing would then answer a wrong
    /// Content-Type itself, with an empty 415, before the endpoint could say what is wrong.
    /// </summary>
    public static RouteHandlerBuilder WithJsonBody<T>(this RouteHandlerBuilder endpoint) =>
        endpoint.AddOpenApiOperationTransformer(async (operation, context, cancellationToken) =>
        {
            var schema = await context.GetOrCreateSchemaAsync(typeof(T), null, cancellationToken).ConfigureAwait(false);
            operation.RequestBody = new OpenApiRequestBody
            {
                Required = true,
                Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
            };
        });

    /// <summary>An optional query parameter the endpoint reads by hand.</summary>
    public static RouteHandlerBuilder WithQueryParameter(this RouteHandlerBuilder endpoint, string name, string description, JsonSchemaType type = JsonSchemaType.String) =>
        endpoint.AddOpenApiOperationTransformer((operation, _, _) =>
        {
            operation.Parameters ??= [];
            operation.Parameters.Add(new OpenApiParameter
            {
                Name = name,
                In = ParameterLocation.Query,
                Required = false,
                Description = description,
                Schema = new OpenApiSchema { Type = type },
            });
            return Task.CompletedTask;
        });

    /// <summary>The <c>limit</c> query parameter of GET /scores, which the endpoint reads by hand.</summary>
    public static RouteHandlerBuilder WithLimitParameter(this RouteHandlerBuilder endpoint, int max) =>
        endpoint.AddOpenApiOperationTransformer((operation, _, _) =>
        {
            operation.Parameters ??= [];
            operation.Parameters.Add(new OpenApiParameter
            {
                Name = "limit",
                In = ParameterLocation.Query,
                Required = false,
                Description = $"how many entries, 1 to {max} (default {max})",
                Schema = new OpenApiSchema { Type = JsonSchemaType.Integer, Minimum = "1", Maximum = max.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            });
            return Task.CompletedTask;
        });
}
