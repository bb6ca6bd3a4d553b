#!/usr/bin/perl
# perl scripts/release/name-version.pl FILE NAME: writes NAME as the original and internal file name in the
# version resource of the Windows program FILE. The compiler names the managed assembly there
# (SlotBingo.dll), which is not the file a player sees. The new name takes the old one's place, padded with
# NULs, so nothing in the file moves; only the program's version resource is touched (the libraries
# bundled in it, and the runtime's debugging data among its resources, carry version strings of their own).
use strict;
use warnings;

my ($file, $name) = @ARGV;
die "usage: name-version.pl FILE NAME\n" unless defined $name;
open(my $fh, '+<:raw', $file) or die "$file: $!\n";
my $b = do { local $/; <$fh> };
my $u16 = sub { join '', map { $_ . "\0" } split //, $_[0] };

my $pe = unpack('V', substr($b, 0x3C, 4));
die "$file: not a PE file\n" unless substr($b, $pe, 4) eq "PE\0\0";
my $sections = unpack('v', substr($b, $pe + 6, 2));
my $optional = $pe + 24;
my $table = $optional + unpack('v', substr($b, $pe + 20, 2));
my $rsrc = unpack('V', substr($b, $optional + 112 + 2 * 8, 4)); # data directory 2: the resources
my ($va, $raw);
for my $i (0 .. $sections - 1) {
  my ($size, $at, undef, $from) = unpack('VVVV', substr($b, $table + 40 * $i + 8, 16));
  ($va, $raw) = ($at, $from) if $rsrc >= $at && $rsrc < $at + $size;
}
die "$file: no resources\n" unless defined $va;
my $file_of = sub { $raw + $_[0] - $va };
my $root = $file_of->($rsrc);

# The resource tree: type, then name, then language; the version resource is type 16, its first entry.
my $entry = sub {
  my ($dir, $id) = @_;
  my ($named, $ids) = unpack('vv', substr($b, $dir + 12, 4));
  for my $k (0 .. $named + $ids - 1) {
    my ($name, $target) = unpack('VV', substr($b, $dir + 16 + 8 * $k, 8));
    return $target if !defined $id || $name == $id;
  }
  die "$file: no version resource\n";
};
my $names = $root + ($entry->($root, 16) & 0x7FFFFFFF);
my $langs = $root + ($entry->($names) & 0x7FFFFFFF);
my ($data, $length) = unpack('VV', substr($b, $root + $entry->($langs), 8));
my ($start, $end) = ($file_of->($data), $file_of->($data) + $length);

my $done = 0;
for my $key ('OriginalFilename', 'InternalName') {
  my $k = $u16->($key) . "\0\0";
  my $at = index($b, $k, $start);
  die "$file: no $key in its version resource\n" if $at < 0 || $at >= $end;
  # A version string: length, value length (in characters, with the NUL), type, the key, padding to four
  # bytes, then the value.
  my $struct = $at - 6;
  my $chars = unpack('v', substr($b, $struct + 2, 2));
  my $value = ($at + length($k) + 3) & ~3;
  die "$file: '$name' is longer than the $key it replaces\n" if length($name) + 1 > $chars;
  substr($b, $value, 2 * $chars) = $u16->($name) . ("\0\0" x ($chars - length($name)));
  $done++;
}
seek($fh, 0, 0) or die;
print $fh $b or die;
close($fh) or die;
