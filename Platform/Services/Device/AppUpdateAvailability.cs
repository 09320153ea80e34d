/*
 * Tells how an app update stands; a value never set reads as Undetermined, the zero member.
 */
namespace Platform.Services.Device;

public enum AppUpdateAvailability { Undetermined, NotAvailable, Available, InProgress }
