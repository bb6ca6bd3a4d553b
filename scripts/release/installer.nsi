; The Windows installer, built on Linux by scripts/release.sh with Debian's nsis:
;   makensis -DVERSION=1.0.0 -DSRC=folder-of-the-zip -DICON=slotbingo.ico -DOUT=setup.exe installer.nsi
; For the user alone (no administrator): the program in %LOCALAPPDATA%\Programs\SlotBingo, a Start menu
; entry and an entry in the installed programs under HKCU. /S installs silently; a new version installs over
; the old in place. The uninstaller removes what the installer put down, and the graphics library the
; program unpacks on its first start, and keeps the saved game (%APPDATA%\SlotBingo, %LOCALAPPDATA%\SlotBingo).

; A 64-bit installer for a 64-bit game (a 32-bit one would need Windows' 32-bit layer, which Wine may lack).
Target amd64-unicode
ManifestDPIAware true
SetCompressor /SOLID lzma
RequestExecutionLevel user

!define APP "SlotBingo"
!define PUBLISHER "SlotBingo developers"
!define UNINST "Software\Microsoft\Windows\CurrentVersion\Uninstall\SlotBingo"

Name "${APP}"
OutFile "${OUT}"
InstallDir "$LOCALAPPDATA\Programs\${APP}"
; A version installed before keeps its place.
InstallDirRegKey HKCU "${UNINST}" "InstallLocation"
BrandingText "${APP} ${VERSION}"
VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${APP}"
VIAddVersionKey /LANG=0 "FileDescription" "${APP} setup"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "CompanyName" "${PUBLISHER}"
VIAddVersionKey /LANG=0 "LegalCopyright" "${PUBLISHER}"

!include "MUI2.nsh"
!include "FileFunc.nsh"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\SlotBingo.exe"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
; The first is the default; the others follow the system's language.
!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "PortugueseBR"
!insertmacro MUI_LANGUAGE "Portuguese"
!insertmacro MUI_LANGUAGE "Spanish"
!insertmacro MUI_LANGUAGE "French"
!insertmacro MUI_LANGUAGE "German"

Section
  SetOutPath "$INSTDIR"
  ; An older version's pictures are of other sources and would never be read again.
  RMDir /r "$INSTDIR\assets"
  File "${SRC}\SlotBingo.exe"
  File "${SRC}\SlotBingo.com"
  File "${SRC}\README.txt"
  File "${SRC}\LICENSE.txt"
  File "${SRC}\THIRD-PARTY-NOTICES.txt"
  File "${SRC}\CHANGELOG.md"
  File "${SRC}\dotnet-ThirdPartyNotices.txt"
  File /r "${SRC}\assets"
  WriteUninstaller "$INSTDIR\uninstall.exe"

  CreateShortcut "$SMPROGRAMS\${APP}.lnk" "$INSTDIR\SlotBingo.exe" "" "$INSTDIR\SlotBingo.exe" 0

  WriteRegStr HKCU "${UNINST}" "DisplayName" "${APP}"
  WriteRegStr HKCU "${UNINST}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINST}" "Publisher" "${PUBLISHER}"
  WriteRegStr HKCU "${UNINST}" "DisplayIcon" "$INSTDIR\SlotBingo.exe,0"
  WriteRegStr HKCU "${UNINST}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINST}" "UninstallString" '"$INSTDIR\uninstall.exe"'
  WriteRegStr HKCU "${UNINST}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINST}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINST}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  IntFmt $0 "0x%08X" $0
  WriteRegDWORD HKCU "${UNINST}" "EstimatedSize" "$0"
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\${APP}.lnk"
  ; Only the installer's own files: a folder the player chose may hold other things.
  Delete "$INSTDIR\SlotBingo.exe"
  Delete "$INSTDIR\SlotBingo.com"
  Delete "$INSTDIR\README.txt"
  Delete "$INSTDIR\LICENSE.txt"
  Delete "$INSTDIR\THIRD-PARTY-NOTICES.txt"
  Delete "$INSTDIR\CHANGELOG.md"
  Delete "$INSTDIR\dotnet-ThirdPartyNotices.txt"
  RMDir /r "$INSTDIR\assets"
  Delete "$INSTDIR\uninstall.exe"
  RMDir "$INSTDIR"
  ; raylib.dll, unpacked from the program on its first start.
  RMDir /r "$TEMP\.net\SlotBingo"
  DeleteRegKey HKCU "${UNINST}"
SectionEnd
