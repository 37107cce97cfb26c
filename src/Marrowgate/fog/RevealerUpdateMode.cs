namespace FOW;

/// <summary>How the fog world drives its revealers each frame.</summary>
public enum RevealerUpdateMode { Every_Frame = 0, N_Per_Frame = 1, Controlled_ElseWhere = 2 }
