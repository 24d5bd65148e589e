using Nethereum.JsonRpc.Client;
using Newtonsoft.Json.Linq;

namespace Ovarek.Contracts.Tests;

/// <summary>Keeps every JSON-RPC request a client sends, with its answer.</summary>
public sealed class RpcRecorder : RequestInterceptor
{
    public sealed class Call(string method, JArray parameters)
    {
        public string Method { get; } = method;
        public JArray Params { get; } = parameters;
        public object? Result { get; set; }
    }

    readonly List<Call> calls = [];

    public IReadOnlyList<Call> Calls { get { lock (calls) return calls.ToList(); } }

    public IEnumerable<Call> Of(string method) => Calls.Where(c => c.Method == method);

    public void Clear() { lock (calls) calls.Clear(); }

    /// <summary>Told of every request as it is sent, so that it can be put in order with other traffic.</summary>
    public Action<string>? Sent { get; set; }

    public override async Task<object> InterceptSendRequestAsync<T>(Func<RpcRequest, string, Task<T>> send, RpcRequest request, string route = null!)
    {
        var call = Add(request.Method, request.RawParameters);
        var result = await send(request, route);
        call.Result = result;
        return result!;
    }

    public override async Task<object> InterceptSendRequestAsync<T>(Func<string, string, object[], Task<T>> send, string method, string route = null!, params object[] paramList)
    {
        var call = Add(method, paramList);
        var result = await send(method, route, paramList);
        call.Result = result;
        return result!;
    }

    // Kept before it is sent, so that a request that fails is seen too.
    Call Add(string method, object[]? parameters)
    {
        var call = new Call(method, parameters is null ? new JArray() : JArray.FromObject(parameters));
        lock (calls) calls.Add(call);
        Sent?.Invoke(method);
        return call;
    }
}
