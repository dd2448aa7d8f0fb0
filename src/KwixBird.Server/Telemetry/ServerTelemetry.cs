using KwixBird.Server.Operations;
using OpenTelemetry.Metrics;
using OpenTelemetry.Trace;

namespace KwixBird.Server.Telemetry;

/// <summary>
/// Metrics through OpenTelemetry, scraped by Prometheus at <see cref="MetricsPath"/> with the operator key (and only
/// on the operator port when one is set); traces go to an OTLP collector when OTEL_EXPORTER_OTLP_ENDPOINT names one.
/// </summary>
internal static class ServerTelemetry
{
    public const string MetricsPath = "/metrics";

    public static void Add(IServiceCollection services, IConfiguration configuration)
    {
        OpenTelemetry.OpenTelemetryBuilder telemetry = services.AddOpenTelemetry()
            .WithMetrics(metrics => metrics
                .AddAspNetCoreInstrumentation()
                .AddRuntimeInstrumentation()
                .AddMeter(ServerMetrics.MeterName)
                .AddPrometheusExporter());
        if (!string.IsNullOrEmpty(configuration["OTEL_EXPORTER_OTLP_ENDPOINT"]))
        {
            telemetry.WithTracing(tracing => tracing.AddAspNetCoreInstrumentation().AddOtlpExporter());
        }
    }

    public static void Map(WebApplication app) => app.MapPrometheusScrapingEndpoint(MetricsPath).RequireOperator();
}
