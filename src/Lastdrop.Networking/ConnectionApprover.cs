namespace Lastdrop.Networking;

/// <summary>Whether a peer asking to connect with <paramref name="token"/> may; when not, <paramref name="refusal"/> may say why.</summary>
public delegate bool ConnectionApprover(string address, string token, out string refusal);
