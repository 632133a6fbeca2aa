using System.Text.Json;
using Engine;
using Quorvik.ZephFramework;

namespace ZephFramework.Cheats;

/// <summary>
/// A redeem answer's cheat payload: checked whole before anything applies. Every variable operation must name a
/// defined variable by its GUID, be a known operation written as its number, and have an operand that suits the
/// variable; every call must name a declared cheat by its exact GUIDs, with arguments of the six wire types that
/// match the cheat's parameters. Then the operations apply in order and the calls run in order, each call's
/// failure caught on its own.
/// </summary>
internal static class RedeemPayload
{
    public static string? Read(string json, out CheatDefinition.cheat? payload)
    {
        payload = null;
        try
        {
            using (var doc = JsonDocument.Parse(json))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
                if (doc.RootElement.TryGetProperty("Variables", out var vars) && vars.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var v in vars.EnumerateArray())
                    {
                        if (v.ValueKind != JsonValueKind.Object) return $"variable operation {i} is not an object";
                        if (v.TryGetProperty("operation", out var op) && op.ValueKind != JsonValueKind.Number) return $"variable operation {i} does not give its operation as a number";
                        i++;
                    }
                }
            }
            payload = RecordJson.FromJson<CheatDefinition.cheat>(json);
            payload.Variables ??= new();
            payload.Methods ??= new();
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return "it is not JSON";
        }
    }

    public static string? Check(CheatDefinition.cheat payload, out List<CheatMethodInvoker.PreparedCall> calls)
    {
        calls = new();
        for (int i = 0; i < payload.Variables.Count; i++)
            if (SaveManager.CheckOperation(payload.Variables[i]) is { } problem) return $"variable operation {i}: {problem}";
        for (int i = 0; i < payload.Methods.Count; i++)
        {
            var info = payload.Methods[i];
            foreach (var p in info?.Parameters ?? [])
                if (CheatValues.FromWireName(p?.Type) is null) return $"call {i} gives an argument of a type that cannot be sent";
            var call = CheatMethodInvoker.Prepare(info);
            if (call.Problem is { } refused) return $"call {i}: {refused}";
            if (!call.Ready) return $"call {i} names no declared cheat";
            calls.Add(call);
        }
        return null;
    }

    public static void Apply(CheatDefinition.cheat payload, List<CheatMethodInvoker.PreparedCall> calls)
    {
        SaveManager.VariablesAssimilation(payload.Variables.ToArray());
        foreach (var call in calls)
        {
            try { call.Run(); }
            catch (Exception e) { Log.Exception(e, "The cheat " + call.Name); }
        }
    }
}
