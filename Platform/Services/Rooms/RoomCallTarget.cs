namespace Platform.Services.Rooms;

/// <summary>Who receives a call: every copy including the sender's own, or every copy but the sender's.</summary>
public enum RoomCallTarget { All, Others }
